using CargoHaul.Game.State;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// Assembles the gameplay scene: the level controller with its panels, the thirty levels' start poses,
/// checkpoint sets and content, the five trucks, the season dressing, the music and the chase camera.
/// </summary>
public static class GamePlayScene
{
    public const int BuildIndex = 2;
    public const string Name = "GamePlay";

    /// <summary>Height above the road at which a truck is placed at a start or checkpoint pose.</summary>
    public const float SpawnLift = LevelBuilder.SpawnHeight;

    public static void Build(Scene scene)
    {
        var engine = EngineOf(scene);
        var content = GameContent.Current;
        var art = LevelArtCache.Of(engine);
        // The played level's ground is worked out on a worker while the rest of the scene is put together.
        int played = GameSession.Of(engine).Level;
        if (LevelDefinition.Exists(played)) LevelBuilder.PrepareAhead(content.Level(played), content.Path(played));

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent<Light>();

        var controller = new GameObject(engine, "GameController") { Tag = "GameController" };
        var gm = controller.AddComponent<GameManager>();
        controller.AddComponent<PadRemovedPause>();
        new GameObject(engine, "GameManagerExtra").AddComponent<GameMangerExtra>();
        new GameObject(engine, "LevelManager").AddComponent<um_LevelManager>();
        var ui = GamePlayUi.Build(engine, gm);

        var timer = controller.CreateChild("Timer").AddComponent<TimerScript>();
        timer.TimeText = ui.TimeText;

        // Driving controls on the HUD; choosing a steering scheme closes the control panel and resumes driving.
        var controls = MobileControlsBuilder.Build(ui.ControlsRoot);
        // On the desktop the on-screen controls step aside for keyboard and pad driving unless the player keeps them
        // always on or off (the controls page).
        controls.Visibility = HudPreferences.TouchControlsOf(engine.Preferences);
        controls.ControllerChanged = () =>
        {
            gm.controlPanel.SetActive(false);
            gm.GamePlayPanel.SetActive(true);
            engine.Time.TimeScale = 1f;
        };
        for (int i = 0; i < ui.SchemeButtons.Count; i++)
        {
            int scheme = i;
            ui.SchemeButtons[i].AddListener(() => controls.ChangeController(scheme));
        }
        // The controls' engine button and its two pictures are the level controller's: [0] running, [1] off.
        gm.EngineButton = controls.EngineButton;
        gm.EngineOnOff = new List<Texture2D> { controls.EngineRunningPicture!, controls.EngineOffPicture! };
        gm.EngineButton?.AddListener(EngineButtonHook.Press);

        // Per-level containers: child L-1 of each serves level L.
        gm.playerpositions = new GameObject(engine, "PlayerPositions");
        gm.RespawnPoints = new GameObject(engine, "RespawnPoints");
        gm.LevelsData = new GameObject(engine, "LevelsData");
        var templates = TruckFactory.Templates();
        for (int level = 1; level <= LevelDefinition.Count; level++)
        {
            var def = content.Level(level);
            var path = content.Path(level);
            var (startPos, startRot) = GameContent.PoseAt(path, def.StartAt, SpawnLift);
            var pose = gm.playerpositions.CreateChild($"Start {level:00}", startPos);
            pose.Transform.Rotation = startRot;

            var set = gm.RespawnPoints.CreateChild($"Checkpoints {level:00}");
            set.SetActive(false);
            AddCheckpoint(set, "Start", path, def.StartAt, templates, posts: false);
            for (int c = 0; c < def.Checkpoints.Count; c++)
                AddCheckpoint(set, $"Checkpoint {c + 1}", path, def.Checkpoints[c], templates, posts: true);

            var holder = gm.LevelsData.CreateChild($"Level {level:00}");
            holder.SetActive(false);
            var lc = holder.AddComponent<LevelContent>();
            lc.Definition = def;
            lc.Path = path;
            lc.Art = art;
        }

        gm.PlayerCars = new GameObject(engine, "PlayerCars");
        foreach (var t in templates)
        {
            var truck = engine.Instantiate(t, Vector3.Zero, Quaternion.Identity, gm.PlayerCars);
            truck.SetActive(false);
        }

        gm.env = new List<GameObject> { Scenery.Build(engine, summer: true), Scenery.Build(engine, summer: false) };
        foreach (var e in gm.env) e.SetActive(false);
        gm.RoadMaterial = art.RoadMaterials.ToList();
        gm.NewTextures = art.RoadTextures.ToList();
        gm.skyboxes = art.Skyboxes.ToList();
        gm.MusicGroup = SoundFactory.MusicTracks.ToList();
        var music = new GameObject(engine, "Music").AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.55f;
        music.Channel = AudioChannel.Music;
        gm.PlayAudio = music;
        var snow = new GameObject(engine, "SnowParticles");
        snow.AddComponent<ParticleSystem>();
        snow.SetActive(false);
        gm.SnowParticles = snow;

        var cameraObj = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        var cam = cameraObj.AddComponent<Camera>();
        cam.FarClip = 900f;
        var chase = cameraObj.AddComponent<ChaseCamera>();
        CargoHaul.Game.State.HudPreferences.ApplyView(engine.Preferences, chase);
        // The camera halts at the level's first outcome; a truck respawned after it is followed again,
        // or the player could not see the rescued truck drive off.
        TruckController? truckAtOutcome = null;
        bool outcomeSeen = false;
        chase.HaltWhen = () =>
        {
            if (GameManager.instance is not { Gamefinished: true }) return false;
            if (!outcomeSeen)
            {
                outcomeSeen = true;
                truckAtOutcome = TruckController.Current;
            }
            var now = TruckController.Current;
            return now == null || now == truckAtOutcome;
        };

        var hud = controller.AddComponent<HudDisplay>();
        hud.Speed = ui.Speed;
        hud.Objective = ui.Objective;
        hud.FailedReason = ui.FailedReason;
        hud.CompleteCash = ui.CompleteCash;
        hud.Notice = ui.Notice;
        hud.NoticeText = ui.NoticeText;
        hud.OverlayText = ui.OverlayText;
        hud.RespawnLabel = ui.RespawnButton.GetComponentInChildren<Text>(includeInactive: true);
        controller.AddComponent<TruckRescue>().Hud = hud;
        controller.AddComponent<LevelIntro>();
        controller.AddComponent<LevelTexts>().Ui = ui;
        var records = controller.AddComponent<CargoHaul.Game.Records.LevelRecordKeeper>();
        records.DescriptionRecord = ui.DescriptionRecord;
        records.CompleteRecord = ui.CompleteRecord;
        controller.AddComponent<CargoHaul.Game.Replays.GhostTruck>();
    }

    private static GameEngine EngineOf(Scene scene) => scene.Engine;

    private static void AddCheckpoint(GameObject set, string name, RoadPath path, float at, List<Template> templates, bool posts)
    {
        var (pos, rot) = GameContent.PoseAt(path, at, SpawnLift);
        var cp = set.CreateChild(name, pos);
        cp.Transform.Rotation = rot;
        var box = cp.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Wide and tall enough that a truck running wide over the verge or the grass beside the road still passes.
        box.Size = new Vector3(path.RoadWidth + 2f * LevelMetrics.CheckpointVerge, LevelMetrics.CheckpointHeight, 4f);
        box.Center = new Vector3(0, LevelMetrics.CheckpointHeight / 2f - 4f, 0);
        cp.AddComponent<Checkpoint>().truckTemplates = templates;
        if (posts) Props.Draw(cp.CreateChild("Gate"), Props.CheckpointGate(path.RoadWidth), Props.Marking);
    }
}
