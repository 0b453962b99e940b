/*
 * Runs small engines frame by frame to pin what the scenery and paint scripts do to terrain,
 * materials, scene objects and wheels. Each test gets its engine from NewEngine, attaches the
 * script under test, fills in its public fields and only then runs a frame, so the script's first
 * frame sees the finished set-up. Results are read back from the terrain, the materials, the
 * transforms or the engine's log. Ground and TurnedDegrees serve the terrain and wheel tests.
 */
using CargoHaul.Game.Menu;

// Not named after its folder: a namespace called Environment would hide the system one from the other tests.
namespace CargoHaul.Game.Tests.Decor;

public sealed class EnvironmentBehaviourTests
{
    /// <summary>
    /// Static state outlives a test, so it is reset before the engine exists; a test that sets a
    /// static must do so after this call. Pass an input only where keys are tapped.
    /// </summary>
    private static GameEngine NewEngine(ScriptedInput? input = null)
    {
        AppStatics.Reset();
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        if (input != null) engine.Input.Source = input;
        return engine;
    }

    /// <summary>
    /// Paints all 16 cells alike, so one cell stands for the whole map. Layer 2 holds a constant
    /// 0.1 that a repaint has to leave alone. The map is indexed row, column, layer.
    /// </summary>
    private static Terrain Ground(GameEngine engine, float layer0, float layer1)
    {
        var terrain = new GameObject(engine, "Ground").AddComponent<Terrain>();
        terrain.InitAlphamap(4, 3);
        var map = new float[4, 4, 3];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                map[y, x, 0] = layer0;
                map[y, x, 1] = layer1;
                map[y, x, 2] = 0.1f;
            }
        terrain.SetAlphamaps(0, 0, map);
        return terrain;
    }

    /// <summary>
    /// Levels 15 and 16 sit either side of the change: up to 15 the paint gathers on layer 0, from
    /// 16 on layer 1, and the other layer drops to 0. The weight kept is the larger of the two, not
    /// their sum: 0.2 and 0.5 give 0.5, not 0.7.
    /// </summary>
    [Theory]
    [InlineData(15, 0.7f, 0.3f, 0.7f, 0f, false)]
    [InlineData(15, 0.2f, 0.5f, 0.5f, 0f, false)]
    [InlineData(16, 0.7f, 0.3f, 0f, 0.7f, true)]
    [InlineData(16, 0.2f, 0.5f, 0f, 0.5f, true)]
    [InlineData(30, 1f, 0f, 0f, 1f, true)]
    public void The_ground_is_repainted_for_the_levels_mode(int level, float l0, float l1, float want0, float want1, bool logged)
    {
        var engine = NewEngine();
        new GameObject(engine, "Selector").AddComponent<LevelSelectionDemo>().CurrentLevel = level;
        var terrain = Ground(engine, l0, l1);
        var painter = terrain.GameObject.AddComponent<TerrainTextureChanger>();
        painter.terrain = terrain;
        engine.RunFrame(1f / 60f);

        var map = terrain.GetAlphamaps(0, 0, 4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                Assert.Equal(want0, map[y, x, 0], 1e-6f);
                Assert.Equal(want1, map[y, x, 1], 1e-6f);
                Assert.Equal(0.1f, map[y, x, 2], 1e-6f);
            }
        Assert.True(engine.Log.Contains("enter in start"));
        // The second message is expected only when the paint goes to layer 1. Both texts are
        // matched as the script writes them, spelling included.
        Assert.Equal(logged, engine.Log.Contains("terain texture changed"));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void The_space_key_repaints_towards_layer_1_only_where_it_is_switched_on(bool keyOn, float want0)
    {
        var input = new ScriptedInput();
        var engine = NewEngine(input);
        new GameObject(engine, "Selector").AddComponent<LevelSelectionDemo>().CurrentLevel = 3;
        var terrain = Ground(engine, 0.7f, 0.3f);
        var painter = terrain.GameObject.AddComponent<TerrainTextureChanger>();
        painter.terrain = terrain;
        painter.spaceKeyRepaint = keyOn;
        // The first frame gets the start-up repaint out of the way, leaving 0.7 on layer 0, so a 0
        // after the next frame can only come from the key.
        engine.RunFrame(1f / 60f);
        input.Tap(KeyCode.Space);
        engine.RunFrame(1f / 60f);
        Assert.Equal(want0, terrain.GetAlphamaps(0, 0, 1, 1)[0, 0, 0], 1e-6f);
    }

    [Fact]
    public void The_environment_switch_dresses_the_scene_every_frame_and_keeps_the_snow_sky()
    {
        var engine = NewEngine();
        var env = new GameObject(engine, "Environment").AddComponent<um_EnvirementManager>();
        env.EnvirementName = um_EName.Forest;
        env.SnowSkyBox = new Material("snow sky", Color.White, shader: ShaderKind.Skybox);
        env.Road = new Material("road", Color.White);
        env.RoadSides = new Material("sides", Color.White);
        env.SnowTexture = Texture2D.Solid("snow side", Color.White);
        env.SnowRoadTexture = Texture2D.Solid("snow road", Color.White);
        env.ForestRoadTexture = Texture2D.Solid("forest road", Color.Gray);
        env.ForestSideTexture = Texture2D.Solid("forest side", Color.Gray);
        env.SnowEnvirementEelemets = new GameObject(engine, "Snow scenery");
        env.SnowFall = new GameObject(engine, "Snowfall");
        env.ForestEnvirementElements = new GameObject(engine, "Forest scenery");
        // The forest scenery starts hidden and the snow objects shown, the reverse of what Forest
        // needs, so the first frame has to flip them all.
        env.ForestEnvirementElements.SetActive(false);

        for (int frame = 0; frame < 3; frame++)
        {
            // Switched back on before each frame: a script that dressed the scene only once would
            // fail on the second pass.
            env.SnowFall.SetActive(true);
            engine.RunFrame(1f / 60f);
            // The snow sky is expected even though the forest is selected.
            Assert.Same(env.SnowSkyBox, engine.Render.Skybox);
            Assert.Equal(new Color(0.4f, 0.4f, 0.4f, 1f), env.Road.Color);
            Assert.Same(env.ForestRoadTexture, env.Road.MainTexture);
            Assert.Same(env.ForestSideTexture, env.RoadSides.MainTexture);
            Assert.False(env.SnowFall.ActiveSelf);
            Assert.False(env.SnowEnvirementEelemets.ActiveSelf);
            Assert.True(env.ForestEnvirementElements.ActiveSelf);
        }

        // A change of name while running takes effect on the next frame. The snowfall was left off
        // by the loop, so the script itself must turn it on.
        env.EnvirementName = um_EName.Snow;
        engine.RunFrame(1f / 60f);
        Assert.Equal(new Color(0.55f, 0.55f, 0.55f, 1f), env.Road.Color);
        Assert.Same(env.SnowRoadTexture, env.Road.MainTexture);
        Assert.Same(env.SnowTexture, env.RoadSides.MainTexture);
        Assert.True(env.SnowFall.ActiveSelf);
        Assert.True(env.SnowEnvirementEelemets.ActiveSelf);
        Assert.False(env.ForestEnvirementElements.ActiveSelf);

        env.Enabled = false;
        Assert.True(engine.Log.Contains("script was removed"));
    }

    /// <summary>
    /// 240 frames of 1/60 s make 4 s, and an offset of -2 means half a texture a second. One frame
    /// moves it about 0.008, so the 0.01 tolerance allows for one frame more or less. The shared
    /// material must stay at zero, or other users of it would scroll too.
    /// </summary>
    [Fact]
    public void The_texture_scroll_follows_scaled_time_on_the_renderers_own_material()
    {
        var engine = NewEngine();
        var go = new GameObject(engine, "Water");
        var shared = new Material("water", Color.White);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        go.AddComponent<ChangeOffsets>();
        for (int i = 0; i < 240; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(-2f, r.Material!.MainTextureOffset.X, 0.01f);
        Assert.Equal(0f, r.Material.MainTextureOffset.Y);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);

        // With time stopped, a scroll on unscaled time would drift on to about -2.5 during this
        // second.
        engine.Time.TimeScale = 0f;
        for (int i = 0; i < 60; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(-2f, r.Material.MainTextureOffset.X, 0.01f);
    }

    /// <summary>
    /// The angle between two rotations, 0 to 180 degrees, without its direction. Abs is needed
    /// because q and -q are the same rotation; Min keeps a dot product rounded above 1 from making
    /// Acos return NaN.
    /// </summary>
    private static float TurnedDegrees(Quaternion from, Quaternion to) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)))) * MathUtil.Rad2Deg;

    /// <summary>
    /// The step is 500 degrees times the first frame's length: 1/30 s gives 16.667 and 1/60 s gives
    /// 8.333. Later time scales of 0.001 and 0 leave it whole, while 0.000001 brings it to 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 1f, 16.667f)]
    [InlineData(1f / 60f, 1f, 8.333f)]
    [InlineData(1f / 30f, 0.001f, 16.667f)]
    [InlineData(1f / 30f, 0f, 16.667f)]
    [InlineData(1f / 30f, 0.000001f, 0f)]
    public void A_wheel_turns_a_fixed_angle_per_frame_set_by_its_first_frame(float firstFrame, float laterScale, float degreesPerFrame)
    {
        var engine = NewEngine();
        var wheel = new GameObject(engine, "Wheel").AddComponent<WheelRotation>();
        // This value does not survive: the first frame replaces it with that frame's length, as
        // the assert below checks.
        wheel.speed = 3f;
        engine.RunFrame(firstFrame);
        Assert.Equal(firstFrame, wheel.speed, 1e-6f);
        engine.Time.TimeScale = laterScale;
        for (int i = 0; i < 3; i++)
        {
            var before = wheel.Transform.LocalRotation;
            // A later, longer frame turns the wheel no further.
            engine.RunFrame(1f / 20f);
            Assert.Equal(degreesPerFrame, TurnedDegrees(before, wheel.Transform.LocalRotation), 0.05f);
            Assert.True(MathF.Abs(wheel.Transform.Right.X) > 0.9999f, "the wheel left its own x axis");
        }
    }

    [Fact]
    public void A_wheel_switched_off_stays_still_until_switched_on()
    {
        var engine = NewEngine();
        var wheel = new GameObject(engine, "Wheel").AddComponent<WheelRotation>();
        // One frame first, so that the wheel has its step before it is switched off.
        engine.RunFrame(1f / 60f);
        wheel.Enabled = false;
        var held = wheel.Transform.LocalRotation;
        for (int i = 0; i < 10; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(held, wheel.Transform.LocalRotation);
        wheel.Enabled = true;
        engine.RunFrame(1f / 60f);
        Assert.NotEqual(held, wheel.Transform.LocalRotation);
    }

    /// <summary>
    /// Index 9 is past the four textures: the body is expected to show texture 0, which it also
    /// starts with, and an error is logged. Picks within the list must log none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 0)]
    public void The_truck_body_takes_the_colour_picked_in_the_store(int picked, int shown)
    {
        var engine = NewEngine();
        var textures = new List<Texture2D>();
        for (int i = 0; i < 4; i++) textures.Add(Texture2D.Solid("paint" + i, Color.White));
        var body = new Material("body", Color.White, textures[0]);
        StoreManager.truckcolor = picked;
        var paint = new GameObject(engine, "Truck").AddComponent<changematerial>();
        paint.bodymaterial = body;
        paint.bodytextures = textures;
        engine.RunFrame(1f / 60f);
        Assert.Same(textures[shown], body.MainTexture);
        Assert.Equal(picked >= textures.Count, engine.Log.Lines.Any(l => l.Level == Engine.Diagnostics.LogLevel.Error));
    }
}
