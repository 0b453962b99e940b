using CargoHaul.Engine.Input;
using CargoHaul.Engine.Replay;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Replays;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Tests.Replays;

/// <summary>
/// A level played headless by the built-in driver with a data directory, so the run is recorded; a script can add
/// player input on top (keys held or tapped on given frames).
/// </summary>
internal sealed class RecordedRun : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "cargohaul-replay-" + Guid.NewGuid().ToString("N"));
    public string Outcome = "none";
    public float? TimeLeft;
    public long Frames;
    public string File = "";
    public GameEngine Engine = null!;

    /// <summary>Plays <paramref name="level"/> to its outcome (or <paramref name="maxFrames"/>), calling <paramref name="script"/> before each frame.</summary>
    public static RecordedRun Play(int level, Action<long, ScriptedInput>? script = null, long maxFrames = 600 * 60, Action<string>? prepare = null,
        Action<PreferencesStore>? preferences = null)
    {
        var run = new RecordedRun();
        Directory.CreateDirectory(run.DataDir);
        prepare?.Invoke(run.DataDir);
        var engine = run.Engine = new GameEngine(settings: new SettingsStore());
        preferences?.Invoke(engine.Preferences);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = level, Autopilot = true, Headless = true, DataDirectory = run.DataDir });
        while (run.Frames < maxFrames && tracker.Outcome is not ("complete" or "timeout"))
        {
            script?.Invoke(run.Frames, input);
            engine.RunFrame(1f / 60f);
            run.Frames++;
        }
        var recording = RunRecording.Current!;
        recording.Stop();
        run.Outcome = tracker.Outcome;
        run.TimeLeft = tracker.TimeLeft;
        run.File = recording.LastFile!;
        return run;
    }

    /// <summary>Plays a replay in a fresh engine of this process, as --headless --replay does.</summary>
    public static (ReplayPlayer Player, RunTracker Tracker, GameEngine Engine) Replay(ReplayData data)
    {
        var engine = new GameEngine(settings: new SettingsStore());
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Replay = data, Headless = true });
        var playback = ReplayPlayback.Current!;
        while (playback.NextDelta() is { } dt) engine.RunFrame(dt);
        return (playback.Player, tracker, engine);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
