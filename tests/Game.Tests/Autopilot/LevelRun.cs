using CargoHaul.Engine.Storage;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>A whole level played headless by the built-in driver, from a fresh install, as `--level N --autopilot` does.</summary>
internal sealed class LevelRun
{
    public readonly GameEngine Engine;
    public readonly RunTracker Tracker;
    public long Frames;

    public LevelRun(int level, SettingsStore? settings = null)
    {
        Engine = new GameEngine(settings: settings ?? new SettingsStore());
        Tracker = GameBootstrap.Configure(Engine, new GameOptions { Level = level, Autopilot = true });
    }

    /// <summary>Runs 1/60 s frames until the level completes, fails or times out, or the frame budget runs out.</summary>
    public string RunToOutcome(int maxSeconds = 700)
    {
        long limit = maxSeconds * 60L;
        while (Frames < limit)
        {
            Engine.RunFrame(1f / 60f);
            Frames++;
            if (Tracker.Outcome != "none") break;
        }
        return Tracker.Outcome;
    }
}
