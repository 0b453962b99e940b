namespace CargoHaul.App;

/// <summary>
/// What the command line asked for, plus the hooks the game fills in from <see cref="GameSetup.ConfigureGame"/>:
/// when to stop the run (<see cref="StopWhen"/>) and which fields it adds to the --stats file.
/// </summary>
public sealed class AppOptions
{
    private readonly List<Func<IReadOnlyDictionary<string, object?>>> _statsFields = new();

    /// <summary>
    /// Folder of the saved settings, the logs and the advert and consent state. As given by --data-dir
    /// while parsing; the full path of the folder in use (the user's data directory by default) once the run starts.
    /// </summary>
    public string? DataDirectory { get; internal set; }

    /// <summary>--headless: no window and no audio device; fixed 1/60 s frames as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>--level N: the level to open at start, 1 to 30; null when not given.</summary>
    public int? Level { get; init; }

    /// <summary>--autopilot: the built-in driver plays the level.</summary>
    public bool Autopilot { get; init; }

    /// <summary>--driver full|human: who the built-in driver plays as; full (the default) or held to a person's limits.</summary>
    public CargoHaul.Game.Autopilot.AutopilotDriver Driver { get; init; }

    /// <summary>--frames N: the run ends after this many frames (above 0); null for no limit.</summary>
    public long? Frames { get; init; }

    /// <summary>--until EVENT: the game event that ends the run; the game checks it through <see cref="StopWhen"/>.</summary>
    public UntilEvent Until { get; init; }

    /// <summary>--stats FILE: where the JSON summary of the run is written at exit; null for none.</summary>
    public string? StatsPath { get; init; }

    /// <summary>--screenshot FILE: a PNG of the last frame, saved by the window host; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>--replay FILE: the recorded run to play back; null for none.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Set by the game for a replay: the delta of each next frame, null once the replay is over.</summary>
    public Func<float?>? NextFrameDelta { get; set; }

    /// <summary>Set by the game for a replay in the window: plays it at the watcher's speed.</summary>
    public CargoHaul.Engine.Hosting.IFramePacer? Pacer { get; set; }

    /// <summary>Set by the game: runs once when the run ends, before the saved settings are flushed.</summary>
    public Action? Stopping { get; set; }

    /// <summary>--help: print the usage and exit.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Checked after every frame; the run ends once it returns true. Set by the game (for --until).</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>
    /// Adds fields to the --stats file (for example "level", "outcome", "timeLeft", "distanceMeters").
    /// <paramref name="fields"/> is called once when the run ends; values are numbers, strings, booleans,
    /// null, or lists and dictionaries of those. A field of the same name as an earlier one replaces it.
    /// </summary>
    public void AddStatsFields(Func<IReadOnlyDictionary<string, object?>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        _statsFields.Add(fields);
    }

    internal IReadOnlyList<Func<IReadOnlyDictionary<string, object?>>> StatsFieldSources => _statsFields;
}
