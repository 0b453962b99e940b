using CargoHaul.Engine;
using CargoHaul.Game;
using CargoHaul.Game.Replays;
using CargoHaul.Game.State;

namespace CargoHaul.App;

/// <summary>The one place where the app hands its engine to the game.</summary>
internal static class GameSetup
{
    /// <summary>Registers the game's scenes on <paramref name="engine"/>, opens the first one and adds the game's --stats fields.</summary>
    /// <param name="contentDir">The content folder; the one next to the game when null.</param>
    public static void ConfigureGame(GameEngine engine, AppOptions options, string? contentDir = null)
    {
        var replay = options.ReplayPath != null ? ReplayPlayback.Load(options.ReplayPath) : null;
        var game = new GameOptions { DataDirectory = options.DataDirectory, Level = options.Level, Autopilot = options.Autopilot, Driver = options.Driver, Headless = options.Headless, Replay = replay };
        if (contentDir != null) game = game with { ContentDir = contentDir };
        var tracker = GameBootstrap.Configure(engine, game);
        if (ReplayPlayback.Current is { } playback)
        {
            options.NextFrameDelta = playback.NextDelta;
            options.Pacer = playback;
            options.AddStatsFields(() => new Dictionary<string, object?>
            {
                ["replayMatched"] = playback.Player.Matched,
                ["replayFrames"] = playback.Player.FramesPlayed,
                ["replayDivergedAtFrame"] = playback.Player.DivergedAtFrame,
                ["replayMismatch"] = playback.Player.Mismatch,
            });
        }
        if (RunRecording.Current is { } recording)
        {
            options.Stopping = recording.Stop;
            options.AddStatsFields(() => new Dictionary<string, object?> { ["replayFile"] = recording.LastFile });
        }
        options.AddStatsFields(() => new Dictionary<string, object?>
        {
            ["level"] = GameSession.Of(engine).Picked ? GameSession.Of(engine).Level : null,
            ["distanceMeters"] = Math.Round(tracker.DistanceMeters, 1),
            ["outcome"] = tracker.Outcome,
            ["timeLeft"] = tracker.TimeLeft is { } t ? Math.Round(t, 2) : null,
        });
        options.StopWhen = options.Until switch
        {
            // A timed-out level can no longer be completed: the run ends there too.
            UntilEvent.Complete => () => tracker.Outcome is "complete" or "timeout",
            UntilEvent.Failed => () => tracker.Outcome is "failed" or "timeout",
            UntilEvent.Menu => () => engine.Scenes.ActiveScene.Name == "MainMenu",
            _ => options.StopWhen,
        };
    }
}
