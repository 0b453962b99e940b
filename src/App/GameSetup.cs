using CargoHaul.Engine;

namespace CargoHaul.App;

/// <summary>The one place where the app hands its engine to the game.</summary>
internal static class GameSetup
{
    /// <summary>
    /// Registers the game's scenes on <paramref name="engine"/> and loads the first one. The game also reads
    /// the run's options here (--level, --autopilot, --until) and may set <see cref="AppOptions.StopWhen"/>
    /// and call <see cref="AppOptions.AddStatsFields"/>.
    /// </summary>
    public static void ConfigureGame(GameEngine engine, AppOptions options)
    {
        engine.Scenes.Register(0, "Empty", static _ => { });
        engine.Scenes.LoadScene(0);
    }
}
