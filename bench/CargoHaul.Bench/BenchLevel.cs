using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;
using CargoHaul.Game;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;

namespace CargoHaul.Bench;

/// <summary>
/// One level as the game plays it headless with the autopilot, in a fresh data folder of its own that goes away
/// with it: the probes' common start.
/// </summary>
internal sealed class BenchLevel : IDisposable
{
    private readonly string _dataDir;

    public BenchLevel(int level, string folderPrefix)
    {
        AppStatics.Reset();
        _dataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        var log = new Log { ToConsole = false };
        var store = new SettingsStore(Path.Combine(_dataDir, SettingsStore.FileName), log);
        Engine = new GameEngine(log, store, new RecordingAppServices(log));
        Tracker = GameBootstrap.Configure(Engine, new GameOptions { Level = level, Autopilot = true, Headless = true, DataDirectory = _dataDir });
        _ = new HeadlessHost(Engine);
    }

    public GameEngine Engine { get; }
    public RunTracker Tracker { get; }

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);
}
