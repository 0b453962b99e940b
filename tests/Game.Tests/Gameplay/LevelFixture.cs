/*
 * Builds a small in-memory game with three registered scenes, so that tests can drive the real
 * level controller without game assets. The constructor only prepares the engine, materials and
 * clips; the gameplay objects come into being in BuildGamePlay, which the engine calls when scene
 * 2 loads. Settings, TruckCount and Decorate must therefore be set between the constructor and
 * Open. Open walks splash, menu and gameplay in that order, because the level is picked on the
 * selector that the menu scene creates. Tests then advance time with Step or Seconds and compare
 * the controller's effects with the fixture's own lists.
 */
using CargoHaul.Engine.Input;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// A gameplay scene reduced to what the level controller works on: the panels, the per-level containers,
/// trucks with cargo holders, sky materials, music. The menu scene holds the level selector, as in the game.
/// </summary>
internal sealed class LevelFixture
{
    public readonly GameEngine Engine;
    public readonly ScriptedInput Input = new();
    public readonly RecordingAd Interstitial = new(), Banner = new();
    public readonly List<Material> Skies = new();
    /// <summary>
    /// Index 0 is the summer road and index 1 the winter road; the season tests rely on this order.
    /// </summary>
    public readonly List<Texture2D> RoadTextures = new() { Texture2D.Solid("summer road", Color.Gray), Texture2D.Solid("winter road", Color.White) };
    public readonly List<Material> RoadMaterials = new() { new("road", Color.White), new("kerb", Color.White), new("bridge", Color.White) };
    public readonly List<AudioClip> Clips = new();
    /// <summary>
    /// Read while the gameplay scene is being built, so a change after Open has no effect on the
    /// trucks already there.
    /// </summary>
    public int TruckCount = 2;
    /// <summary>
    /// Called at the end of BuildGamePlay with the GameController object, when the panels,
    /// containers and trucks are already assigned and can be altered.
    /// </summary>
    public Action<GameObject>? Decorate;

    public LevelFixture(int musicClips = 3)
    {
        AppStatics.Reset();
        // With catching off, an exception thrown in a behaviour ends the test instead of being
        // swallowed by the frame loop.
        Engine = new GameEngine { CatchBehaviourExceptions = false };
        Engine.Input.Source = Input;
        for (int i = 0; i < 6; i++) Skies.Add(new Material("sky" + i, Color.White, shader: ShaderKind.Skybox));
        for (int i = 0; i < musicClips; i++) Clips.Add(new AudioClip("track" + i, new float[44100]));
        Engine.Scenes.Register(0, "Splash", _ =>
        {
            var ads = new GameObject(Engine, "Ads");
            var h = ads.AddComponent<AdHandler>();
            // The recording ads are put in here so that a test can count calls, such as
            // Banner.Hides, after the scenes have run.
            h.InterstitialAd = Interstitial;
            h.BannerAd = Banner;
        });
        Engine.Scenes.Register(1, "MainMenu", _ => new GameObject(Engine, "Selector").AddComponent<LevelSelectionDemo>());
        Engine.Scenes.Register(2, "GamePlay", _ => BuildGamePlay());
    }

    /// <summary>
    /// Valid only once the gameplay scene has loaded; before Open there is no controller to return.
    /// </summary>
    public GameManager Gm => GameManager.instance!;

    /// <summary>Runs the splash and the menu, picks <paramref name="level"/> and opens the gameplay scene.</summary>
    public LevelFixture Open(int level)
    {
        Engine.Scenes.LoadScene(0);
        Step(2);
        Engine.Scenes.LoadScene(1);
        Step(1);
        // Levels count from 1, while the per-level containers count from 0: level 7 uses child 6.
        // The selector exists only after the menu scene has run, hence the frame before this line.
        LevelSelectionDemo.instance!.CurrentLevel = level;
        Engine.Scenes.LoadScene(2);
        Step(2);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time at the current time scale of 1.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Names count from 1 but the callback gets the zero-based index. Children start inactive, so
    /// one found active later was switched on by the controller.
    /// </summary>
    private GameObject Container(string name, int n, Action<GameObject, int>? each = null)
    {
        var c = new GameObject(Engine, name);
        for (int i = 0; i < n; i++)
        {
            var ch = Child(c, $"{name} {i + 1}", active: false);
            each?.Invoke(ch, i);
        }
        return c;
    }

    private void BuildGamePlay()
    {
        var root = new GameObject(Engine, "GameController") { Tag = "GameController" };
        var gm = root.AddComponent<GameManager>();
        var ui = new GameObject(Engine, "UI");
        gm.GamePlayPanel = Child(ui, "HUD");
        gm.PausePanel = Child(ui, "Pause", false);
        gm.levelDescriptionPanel = Child(ui, "Description", false);
        gm.levelCompletePanel = Child(ui, "Complete", false);
        gm.levelFailedPanel = Child(ui, "Failed", false);
        var respawnHolder = Child(gm.levelFailedPanel, "RespawnHolder");
        respawnHolder.AddComponent<Button>();
        gm.levelFailedPanelForTimeEnd = Child(ui, "TimeEnd", false);
        gm.loadingPanel = Child(ui, "Loading", false);
        gm.controlPanel = Child(ui, "Controls", false);
        gm.LoadingText = Child(ui, "LoadingText", false);
        gm.LoadingText1 = Child(ui, "LoadingText1", false);
        gm.Truckunloading = Child(ui, "Truckunloading", false);
        gm.RateUsPannel = Child(ui, "RateUs", false);
        // The prompts start visible, so a hidden one proves that the controller acted on its
        // setting.
        foreach (var tag in new[] { "AllLevels", "lockwinter", "alltrucks" }) Child(ui, "Prompt " + tag).Tag = tag;
        gm.LevelsData = Container("LevelsData", 30);
        // Each level gets its own pose, so a truck on the wrong start is noticed: level 7 has i =
        // 6 and stands at (60, 1, 6).
        gm.playerpositions = Container("Positions", 30, (p, i) => p.Transform.Position = new Vector3(i * 10, 1, i));
        gm.RespawnPoints = Container("RespawnPoints", 30, (set, i) =>
        {
            var start = Child(set, $"Start {i + 1}");
            start.Transform.Position = new Vector3(i * 10, 1, i);
        });
        // One list serves both the parked trucks and the checkpoints, so a template index means
        // the same truck in both places.
        var templates = new List<Template>();
        for (int t = 0; t < TruckCount; t++)
        {
            int idx = t;
            templates.Add(new Template("Truck " + idx, r => BuildTruck(r)));
        }
        gm.PlayerCars = new GameObject(Engine, "PlayerCars");
        foreach (var t in templates)
        {
            var truck = Engine.Instantiate(t, Vector3.Zero, Quaternion.Identity, gm.PlayerCars);
            // Trucks are parked inactive; the controller has to activate the selected one.
            truck.SetActive(false);
        }
        for (int i = 0; i < 30; i++)
            foreach (var cp in gm.RespawnPoints.GetChild(i).Children) cp.AddComponent<Checkpoint>().truckTemplates = templates;
        gm.env = new List<GameObject> { new(Engine, "Summer"), new(Engine, "Winter") };
        gm.env[0].SetActive(false);
        gm.env[1].SetActive(false);
        gm.RoadMaterial = RoadMaterials;
        gm.NewTextures = RoadTextures;
        gm.skyboxes = Skies;
        gm.MusicGroup = Clips;
        gm.PlayAudio = new GameObject(Engine, "Music").AddComponent<AudioSource>();
        gm.SnowParticles = new GameObject(Engine, "Snow");
        gm.SnowParticles.SetActive(false);
        Decorate?.Invoke(root);
    }

    private static void BuildTruck(GameObject root)
    {
        root.Tag = "Player";
        // The holder must stay the truck's first child, since CargoFlags reads child 0.
        var holder = Child(root, "CargoHolder");
        foreach (var kind in LevelCargo.All) Child(holder, kind, active: false);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 8000f;
        // The fixture has no ground: the truck floats where it is put.
        body.UseGravity = false;
    }

    public GameObject Truck => Engine.FindWithTag("Player")!;

    /// <summary>
    /// Flags come in the order of LevelCargo.All, one for each cargo kind, whether or not the truck
    /// itself is active.
    /// </summary>
    public bool[] CargoFlags(GameObject truck) => truck.GetChild(0).Children.Select(c => c.ActiveSelf).ToArray();
}
