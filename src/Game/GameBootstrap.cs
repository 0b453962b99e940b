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
        AudioPreferences.Apply(engine.Preferences, engine.Audio);
        DisplayPreferences.Apply(engine.Preferences, engine.Render);
        BindingPreferences.Apply(engine);
        TruckController.ResetCurrent();
        GameContent.Load(options.ContentDir);
        DeploymentSettings.Current = DeploymentSettings.Load(Path.Combine(options.ContentDir, "deployment.json"));
        Records.ParTimes.Current = Records.ParTimes.Load(options.ContentDir);
        Replays.RunRecording.Current?.Stop();
        Replays.RunRecording.Current = null;
        Replays.ReplayPlayback.Current = null;
        // A replay plays the recorded run on its own starting state: nothing of it is kept as a record.
        Records.RecordBook.Current = options.Replay != null ? null
            : options.DataDirectory is { } dir ? new Records.RecordBook(Path.Combine(dir, Records.RecordBook.FileName), engine.Log)
            : new Records.RecordBook();

        if (options.Replay is { } replay)
        {
            var playback = Replays.ReplayPlayback.Prepare(engine, replay);
            Replays.ReplayPlayback.Current = playback;
            options = options with { Level = playback.Level, Autopilot = false };
        }
        else if (options.Headless || options.Autopilot)
        {
            // Nobody may be there to close a full-screen advert: it closes by itself after a short look.
            var d = DeploymentSettings.Current;
            if (d.AdNetwork.AutoCloseSeconds == null)
                DeploymentSettings.Current = d with { AdNetwork = d.AdNetwork with { AutoCloseSeconds = 2f } };
        }
        if (options.Replay is { } recorded)
        {
            // The services answer as they did in the recorded run.
            if (Replays.ReplayPlayback.RecordedServiceSeed(recorded) is { } seed) AdsSetup.RepeatableServices(engine, seed);
        }
        else if (options.Headless) AdsSetup.RepeatableServices(engine);
        // A recorded window run: answers on the frame clock instead of a worker thread's timing, and fill draws
        // from a seed the replay keeps, so the run can be played again exactly.
        else if (options.DataDirectory != null) AdsSetup.RepeatableServices(engine, Random.Shared.Next());
        Menu.LinkNotice.Attach(engine);

        engine.Scenes.Register(SplashScene.BuildIndex, SplashScene.Name, SplashScene.Build);
        engine.Scenes.Register(1, "MainMenu", MainMenuScene.Build);
        engine.Scenes.Register(GamePlayScene.BuildIndex, GamePlayScene.Name, GamePlayScene.Build);

        var tracker = new GameObject(engine, "RunTracker").AddComponent<RunTracker>();
        engine.Scenes.DontDestroyOnLoad(tracker.GameObject);
        if (options.Autopilot) tracker.GameObject.AddComponent<CargoHaul.Game.Autopilot.Autopilot>().Driver = options.Driver;
        // Where the built-in driver would stand, so its recorded actions come at the same point of the frame.
        if (options.Replay != null) tracker.GameObject.AddComponent<Replays.ReplayDriver>();

        if (options.Level is { } level)
        {
            if (!LevelDefinition.Exists(level)) throw new ArgumentOutOfRangeException(nameof(options), level, $"Levels run from 1 to {LevelDefinition.Count}.");
            // As the level list does: a selector record holds the chosen level, and the mode button saved the mode.
            Menu.MenuDefaults.Create(engine.Settings, TruckDesign.All.Length);
            // The menu's music switch, as the menu applies it before any level.
            engine.Audio.Paused = new Progress(engine.Settings).AudioPaused;
            var selector = new GameObject(engine, "LevelSelection").AddComponent<LevelSelectionDemo>();
            selector.CurrentLevel = level;
            new Progress(engine.Settings).Mode = LevelDefinition.ModeOf(level);
            engine.Scenes.LoadScene(GamePlayScene.BuildIndex);
        }
        else engine.Scenes.LoadScene(SplashScene.BuildIndex);

        if (options.Replay == null && options.DataDirectory is { } data)
        {
            var recording = new Replays.RunRecording(engine, data) { Autopilot = options.Autopilot };
            Replays.RunRecording.Current = recording;
            if (options.Level is { } opened) recording.BeginAtBoot(opened);
        }
        return tracker;
    }
}
