/*
 * Draws one level at a time without the gameplay scene: each case builds a level from its
 * definition, sets sky, fog and sun by hand, and runs a window for 30 frames from a still camera.
 * View works out the camera's place and target from the built layout, so the level has to be built
 * before the camera is placed. The saved picture is compared only after the triangle count has
 * passed.
 */
using CargoHaul.Engine.Raylib;
using CargoHaul.Game.Art;
using CargoHaul.Game.Levels;

namespace CargoHaul.Window.Tests;

/// <summary>
/// Built levels seen from fixed points, each compared with its reference picture (levelNN-view.png) and held to the
/// triangle budget.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelScreenshots : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-level-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is made inside the test, after the display check, so it may not exist here;
        // DirectoryNotFoundException is an IOException and is swallowed too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Static, so the cases share one load; Picture reads it at level - 1, which relies on the list
    /// running in level order from level 1.
    /// </summary>
    private static readonly IReadOnlyList<LevelDefinition> Levels = LevelLibrary.LoadAll(LevelLibrary.DefaultContentDirectory);

    [Theory]
    [InlineData(1, "start")]
    [InlineData(1, "lake")]
    [InlineData(1, "bridge")]
    [InlineData(1, "overview")]
    [InlineData(16, "start")]
    [InlineData(16, "lake")]
    [InlineData(16, "overview")]
    [InlineData(16, "stand")]
    [InlineData(5, "bridge")]
    [InlineData(28, "bridge")]
    [InlineData(23, "start")]
    public void Picture(int level, string view)
    {
        Display.Require();
        Directory.CreateDirectory(_dir);
        string name = $"level{level:00}-{view}";
        string file = Path.Combine(_dir, name + ".png");

        var engine = new GameEngine();
        var art = new LevelArt();
        var def = Levels[level - 1];
        bool winter = def.Season == Season.Winter;
        foreach (var m in art.RoadMaterials) m.MainTexture = art.RoadTextures[winter ? 1 : 0];
        // The definition's Sky counts from the first sky of its look, not from the start of the
        // list: FirstSky 4 with Sky 1 would pick entry 5.
        var sky = art.Skyboxes[def.Look.FirstSky + def.Sky];
        engine.Render.Skybox = sky;
        // Fog in the sky's own colour lets distant ground fade into the sky. It ends at 650, short
        // of the camera's far clip at 900, so the clipping edge stays hidden.
        engine.Render.FogColor = sky.Color;
        engine.Render.FogStart = 150f;
        engine.Render.FogEnd = 650f;

        var sun = new GameObject(engine, "Sun");
        sun.AddComponent<Light>().Intensity = winter ? 0.8f : 1f;
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.3f), Vector3.UnitY);
        if (winter) new GameObject(engine, "Snow").AddComponent<ParticleSystem>();

        var layout = LevelBuilder.Build(new GameObject(engine, "Level"), def, art);
        var (eye, target) = View(layout, view);
        var camera = new GameObject(engine, "Camera");
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        var cam = camera.AddComponent<CargoHaul.Engine.Rendering.Camera>();
        cam.FarClip = 900f;

        // With a fixed step the 30 frames cover half a second of game time on any machine, so
        // anything that moves is equally far along in each run.
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = file, VSync = false, Audio = false, FixedFrameSeconds = 1f / 60f, IgnorePointer = true });
        host.Run(30);
        Assert.True(host.LastTriangles <= 60_000, $"{host.LastTriangles} triangles drawn");
        ReferenceImages.AssertMatches(file, name);
    }

    private static (Vector3 Eye, Vector3 Target) View(LevelLayout layout, string view)
    {
        var route = layout.Route;
        var def = layout.Definition;
        switch (view)
        {
            case "start":
            {
                var s = route.Evaluate(def.StartAt);
                return (s.Position - s.Forward * 14f + new Vector3(0, 5f, 0), route.Evaluate(def.StartAt + 40f).Position + Vector3.UnitY);
            }
            case "lake":
            {
                var lake = layout.Water[0];
                // The route sample nearest the lake, measured in plan. The lake's centre is
                // two-dimensional, so its Y becomes the world's Z below.
                var near = route.Samples.MinBy(s => lake.DistanceTo(RoadPath.Flat(s.Position)));
                var centre = new Vector3(lake.Center.X, lake.Level, lake.Center.Y);
                var away = Vector3.Normalize(new Vector3(near.Position.X - centre.X, 0, near.Position.Z - centre.Z));
                // From the shore point the eye moves 12 away from the water, 20 back along the
                // road and 6 up, which puts the road between it and the lake.
                return (near.Position + away * 12f + new Vector3(0, 6f, 0) - near.Forward * 20f, centre);
            }
            case "bridge":
            {
                var b = layout.Bridges[0];
                // From and To are distances along the route: a bridge from 100 to 140 is looked at
                // from beside its middle, at 120.
                var mid = route.Evaluate((b.From + b.To) * 0.5f);
                return (mid.Position + mid.Right * 30f - mid.Forward * 25f + new Vector3(0, 2f, 0), mid.Position);
            }
            case "stand":
            {
                var bay = layout.LoadingStand.Bay.Center;
                var s = route.Evaluate(layout.LoadingStand.At - 30f);
                return (s.Position + new Vector3(0, 4f, 0), layout.LoadingStand.Anchor.Position);
            }
            default:
            {
                // Takes "overview" and also any name not listed above, so a misspelt view gets
                // this picture rather than an error. The eye is 90 left of the route and 70 up, a
                // little before the halfway point it looks at.
                var s = route.Evaluate(route.Length * 0.35f);
                var centre = route.Evaluate(route.Length * 0.5f).Position;
                return (s.Position - s.Right * 90f + new Vector3(0, 70f, 0), centre);
            }
        }
    }
}
