namespace CargoHaul.Game.State;

/// <summary>What the command line asks of a run, as the game sees it.</summary>
public sealed record GameOptions
{
    /// <summary>Open the gameplay scene at this level (1..30), as if it were picked in the level list.</summary>
    public int? Level { get; init; }

    /// <summary>No window and no player at the controls.</summary>
    public bool Headless { get; init; }

    /// <summary>The built-in driver plays the level.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Folder of the player's files (records, replays); null keeps records in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A recorded run to play back instead of a new one (level, starting state and every frame's input).</summary>
    public CargoHaul.Engine.Replay.ReplayData? Replay { get; init; }

    /// <summary>Who the built-in driver plays as when <see cref="Autopilot"/> is set.</summary>
    public CargoHaul.Game.Autopilot.AutopilotDriver Driver { get; init; }

    /// <summary>Folder holding content/ (levels, deployment settings).</summary>
    public string ContentDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
}
