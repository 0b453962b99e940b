using CargoHaul.Game.Ads;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game;

/// <summary>Starts a run of the game on an engine: registers the scenes and opens the first one.</summary>
public static class GameBootstrap
{
    /// <summary>Registers the game's scenes; opens the gameplay scene at <see cref="GameOptions.Level"/> when asked, else the first scene.</summary>
    public static RunTracker Configure(GameEngine engine, GameOptions options)
    {
        AppStatics.Reset();
        VehicleSettings.Reset();
        DrivingPreferences.Apply(engine.Preferences);
        TruckController.ResetCurrent();
        GameContent.Load(options.ContentDir);
        DeploymentSettings.Current = DeploymentSettings.Load(Path.Combine(options.ContentDir, "deployment.json"));

        if (options.Headless || options.Autopilot)
        {
            // Nobody may be there to close a full-screen advert: it closes by itself after a short look.
            var d = DeploymentSettings.Current;
            if (d.AdNetwork.AutoCloseSeconds == null)
                DeploymentSettings.Current = d with { AdNetwork = d.AdNetwork with { AutoCloseSeconds = 2f } };
        }
        if (options.Headless) AdsSetup.RepeatableServices(engine);

        engine.Scenes.Register(SplashScene.BuildIndex, SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(1, "MainMenu", MainMenuScene.Build);
        engine.Scenes.Register(GamePlayScene.BuildIndex, GamePlayScene.Name, GamePlayScene.Build);

        var tracker = new GameObject(engine, "RunTracker").AddComponent<RunTracker>();
        engine.Scenes.DontDestroyOnLoad(tracker.GameObject);
        if (options.Autopilot) tracker.GameObject.AddComponent<CargoHaul.Game.Autopilot.Autopilot>().Driver = options.Driver;

        if (options.Level is { } level)
        {
            if (!LevelDefinition.Exists(level)) throw new ArgumentOutOfRangeException(nameof(options), level, $"Levels run from 1 to {LevelDefinition.Count}.");
            // As the level list does: a selector record holds the chosen level, and the mode button saved the mode.
            Menu.MenuDefaults.Create(engine.Settings, TruckSpec.All.Length);
            // The menu's music switch, as the menu applies it before any level.
            engine.Audio.Paused = new Progress(engine.Settings).AudioPaused;
            var selector = new GameObject(engine, "LevelSelection").AddComponent<LevelSelectionDemo>();
            selector.CurrentLevel = level;
            new Progress(engine.Settings).Mode = LevelDefinition.ModeOf(level);
            engine.Scenes.LoadScene(GamePlayScene.BuildIndex);
        }
        else engine.Scenes.LoadScene(SplashScene.BuildIndex);
        return tracker;
    }
}
