using CargoHaul.Engine;
using CargoHaul.Game;
using CargoHaul.Game.State;

namespace CargoHaul.App;

/// <summary>The one place where the app hands its engine to the game.</summary>
internal static class GameSetup
{
    /// <summary>Registers the game's scenes on <paramref name="engine"/>, opens the first one and adds the game's --stats fields.</summary>
    public static void ConfigureGame(GameEngine engine, AppOptions options)
    {
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = options.Level, Autopilot = options.Autopilot });
        options.AddStatsFields(() => new Dictionary<string, object?>
        {
            ["level"] = LevelSelectionDemo.instance?.CurrentLevel,
            ["distanceMeters"] = Math.Round(tracker.DistanceMeters, 1),
        });
    }
}
