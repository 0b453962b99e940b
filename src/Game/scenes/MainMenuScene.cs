using CargoHaul.Game.Menu;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// Builds the "MainMenu" scene (build index 1): the lit garage with its turntable showroom of the five
/// trucks, the menu's camera orbiting the truck the player drives, the garage's orbit camera, the menu
/// controller with the level selector and the truck store on one object, the UI and the menu music.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const int BuildIndex = 1;

    /// <summary>Store price of each truck, in store order; truck 0 is owned from the start.</summary>
    public static IReadOnlyList<int> TruckPrices => StoreEconomy.TruckPrices;

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var garage = MenuGarage.Build(engine);
        MenuGarage.BuildTurntableBase(garage);
        AddFans(garage);

        var textures = new List<Texture2D>(TruckPaints.Textures);
        var recolourable = new Material("Showroom body 0", Color.White, textures[0]);
        var bodies = new Material[TruckDesign.All.Length];
        bodies[0] = recolourable;
        for (int i = 1; i < bodies.Length; i++)
            bodies[i] = new Material("Showroom body " + i, Color.White, TruckModels.PaintTexture("Showroom paint " + i, TruckDesign.All[i].Paint));

        // The store's turntable: the deck and one model per truck, shown one at a time. The player turns it by dragging.
        var showroom = new GameObject(engine, "StoreElements");
        showroom.AddComponent<ObjectRotate>().speed = 0f;
        MenuGarage.BuildDeck(showroom);
        var models = new GameObject[TruckDesign.All.Length];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = MenuGarage.BuildTruck(showroom, "Truck " + i, i, bodies[i]);
            models[i].Transform.LocalPosition = new Vector3(0, MenuGarage.DeckHeight, 0);
            models[i].SetActive(false);
        }
        showroom.SetActive(false);

        // The menu's own view: its camera circles the truck the player drives, on a deck of its own.
        var mainCam = new GameObject(engine, "MainCam");
        var hero = mainCam.CreateChild("Hero");
        MenuGarage.BuildDeck(hero);
        var heroTrucks = hero.CreateChild("Trucks");
        for (int i = 0; i < bodies.Length; i++)
        {
            var m = MenuGarage.BuildTruck(heroTrucks, "Truck " + i, i, bodies[i]);
            m.Transform.LocalPosition = new Vector3(0, MenuGarage.DeckHeight, 0);
            m.SetActive(i == 0);
        }
        heroTrucks.AddComponent<SelectedTruckDisplay>();
        hero.CreateChild("LookPoint", new Vector3(0, 1.7f, 0)).Tag = "Player";
        var menuCamera = mainCam.CreateChild("Camera");
        menuCamera.Transform.Rotation = MathUtil.FromEuler(13f, 150f, 0f);
        var cam = menuCamera.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.Depth = 1;
        cam.FarClip = 200f;
        menuCamera.AddComponent<Rotation>().distance = 17f;

        // The garage's orbit camera, which the store points at the truck on show.
        var orbit = new GameObject(engine, DragCamera.OrbitCameraName);
        orbit.Transform.Rotation = MathUtil.FromEuler(12f, 150f, 0f);
        var orbitCam = orbit.AddComponent<Camera>();
        orbitCam.FieldOfView = 50f;
        orbitCam.FarClip = 200f;
        var move = orbit.AddComponent<CameraMove>();
        move.canDrag = true;
        move.isGarage = true;
        move.distance = 15f;
        move.minDistance = 11f;
        move.maxDistance = 24f;
        move.yOffset = 1.6f;
        move.yMinLimit = 4;
        move.yMaxLimit = 40;
        // Sideways drags turn the turntable; the camera only tilts and zooms.
        move.xSpeed = 0f;
        move.ySpeed = 10f;
        move.pinchSpeed = 0.5f;
        move.newXValue = 150f;
        orbit.Transform.Position = new Vector3(0, 6, 16);
        orbit.AddComponent<DragCamera>();

        // The controller object: menu, level selector and store together, as the selector's level pick expects.
        var controller = new GameObject(engine, "MenuManager");
        var menu = controller.AddComponent<MenuManager>();
        var selector = controller.AddComponent<LevelSelectionDemo>();
        // The menu controller enables it at start-up, which runs its set-up.
        selector.Enabled = false;
        var store = controller.AddComponent<StoreManager>();
        menu.StoreElements = showroom;
        menu.MainCam = mainCam;
        for (int i = 0; i < models.Length; i++)
            store.StoreElements.Add(new _StoreElementProperties(TruckDesign.All[i].Name, TruckPrices[i], models[i]));
        store.Cam = move;
        store.truckmaterial = recolourable;
        store.trucktextures = textures;
        store.truck1 = models[0];

        menu.View = MainMenuUi.Build(engine, menu, selector, store);

        var music = controller.AddComponent<AudioSource>();
        music.Clip = SoundFactory.MusicTracks[0];
        music.Loop = true;
        music.Volume = 0.55f;
        music.Channel = AudioChannel.Music;
        music.PlayOnAwake = true;
    }

    // Two slow ceiling fans over the turntable.
    private static void AddFans(GameObject garage)
    {
        var blades = MeshBuilder.Combine(new (Mesh, Matrix4x4, Color?)[]
        {
            (MeshBuilder.Box(new Vector3(4.2f, 0.05f, 0.5f)), Matrix4x4.Identity, new Color(0.3f, 0.31f, 0.34f)),
            (MeshBuilder.Box(new Vector3(0.5f, 0.05f, 4.2f)), Matrix4x4.Identity, new Color(0.3f, 0.31f, 0.34f)),
            (MeshBuilder.Cylinder(0.35f, 0.3f, 16), Matrix4x4.CreateTranslation(0, 0.1f, 0), new Color(0.2f, 0.21f, 0.23f)),
            (MeshBuilder.Cylinder(0.06f, 1.6f, 8), Matrix4x4.CreateTranslation(0, 0.9f, 0), new Color(0.2f, 0.21f, 0.23f)),
        }, "Ceiling fan");
        var material = new Material("Ceiling fan", Color.White);
        foreach (float x in new[] { -12f, 12f })
        {
            var fan = garage.CreateChild("Fan", new Vector3(x, MenuGarage.Height - 2.1f, 0));
            var r = fan.AddComponent<MeshRenderer>();
            r.Mesh = blades;
            r.SharedMaterial = material;
            fan.AddComponent<ObjectRotate>().speed = 70f;
        }
    }
}
