using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Game;
using CargoHaul.Game.State;

namespace CargoHaul.Bench;

/// <summary>
/// A level's build as a headless run sees it: the game configured for the level (content already loaded once), then
/// its first two frames, which build the gameplay scene, the level's road, ground, scenery and physics bodies.
/// Level 0 is the main menu (after the splash's first frame).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LevelBuildBench
{
    [Params(0, 1, 15, 30)]
    public int Level { get; set; }

    [Benchmark]
    public GameEngine Build()
    {
        AppStatics.Reset();
        var log = new Log { ToConsole = false };
        var engine = new GameEngine(log, null, new RecordingAppServices(log));
        GameBootstrap.Configure(engine, new GameOptions { Level = Level > 0 ? Level : null, Headless = true });
        engine.RunFrame(1f / 60f);
        // The menu comes after the splash: its own build is the load of its scene and the frame after.
        if (Level == 0) engine.Scenes.LoadScene(1);
        engine.RunFrame(1f / 60f);
        if (Level == 0) engine.RunFrame(1f / 60f);
        return engine;
    }
}
