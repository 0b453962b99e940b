/*
 * Renders shipped levels in a real window and saves one picture per case, failing when no file
 * appears or too many triangles are drawn. Picture sets up sky, fog, sun and camera, builds the
 * level with LevelBuilder and asks View where to stand. View works from the built layout, so the
 * level has to exist before the camera is placed; the window host then runs the engine and reports
 * the counts.
 */
using CargoHaul.Engine.Raylib;
using CargoHaul.Game.Art;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>
/// Pictures of built levels for looking at the art: <c>CARGOHAUL_LEVEL_SHOTS=dir xvfb-run -a -s "-screen 0 1280x720x24"
/// dotnet test tests/Game.Tests --filter LevelScreenshots</c>. Each case saves dir/levelNN-view.png and checks the
/// frame stayed within the triangle budget.
/// </summary>
public sealed class LevelScreenshots
{
    /// <summary>
    /// In level order from level 1, so a level is found at its number minus one.
    /// </summary>
    private static readonly IReadOnlyList<LevelDefinition> Levels = LevelLibrary.LoadAll(LevelLibrary.DefaultContentDirectory);

    // The sky each level shows, by the level controller's table.
    private static int SkyOf(int level) => level switch
    {
        1 or 4 or 7 or 10 or 11 or 14 => 0,
        2 or 5 or 8 or 13 or 15 => 1,
        3 or 6 or 9 or 12 => 2,
        16 or 19 or 22 or 26 => 4,
        18 or 21 or 25 or 28 => 5,
        _ => 3,
    };

    [ScreenshotTheory]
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
        // The attribute skips the cases when the variable is unset or empty, so it has a value
        // here.
        string dir = Environment.GetEnvironmentVariable(ScreenshotTheoryAttribute.Variable)!;
        Directory.CreateDirectory(dir);
        string file = Path.Combine(Path.GetFullPath(dir), $"level{level:00}-{view}.png");

        var engine = new GameEngine();
        var art = new LevelArt();
        var def = Levels[level - 1];
        bool winter = def.Season == Season.Winter;
        foreach (var m in art.RoadMaterials) m.MainTexture = art.RoadTextures[winter ? 1 : 0];
        // The sky number doubles as the index into Skyboxes: level 23 has no arm of its own in
        // SkyOf, so it gets 3.
        var sky = art.Skyboxes[SkyOf(level)];
        engine.Render.Skybox = sky;
        // Fog takes the sky's colour so that distant land fades into the sky behind it.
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
        // Lies beyond the fog's end at 650, so land is fogged out before it is clipped.
        cam.FarClip = 900f;

        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = file, VSync = false, Audio = false });
        host.Run(30);
        Assert.True(File.Exists(file));
        Assert.True(host.LastTriangles <= 60_000, $"{host.LastTriangles} triangles drawn");
        Console.WriteLine($"{Path.GetFileName(file)}: {host.LastTriangles} triangles, {host.LastDrawCalls} draw calls, " +
                          $"{host.Stats.Percentile(50):0.0} ms a frame (median)");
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
                // From 14 m behind the start and 5 m up, looking 1 m above the road at a point 40
                // m further on.
                return (s.Position - s.Forward * 14f + new Vector3(0, 5f, 0), route.Evaluate(def.StartAt + 40f).Position + Vector3.UnitY);
            }
            case "lake":
            {
                var lake = layout.Water[0];
                // The road sample closest to the lake is the base of the view. From it the eye
                // moves 12 m directly away from the lake's centre, 20 m back along the road and 6
                // m up, then looks at the centre.
                var near = route.Samples.MinBy(s => lake.DistanceTo(RoadPath.Flat(s.Position)));
                var centre = new Vector3(lake.Center.X, lake.Level, lake.Center.Y);
                var away = Vector3.Normalize(new Vector3(near.Position.X - centre.X, 0, near.Position.Z - centre.Z));
                return (near.Position + away * 12f + new Vector3(0, 6f, 0) - near.Forward * 20f, centre);
            }
            case "bridge":
            {
                var b = layout.Bridges[0];
                // The middle of the span: a bridge from 200 to 240 is centred at 220, and seen
                // from 30 m to the right, 25 m back and 2 m up.
                var mid = route.Evaluate((b.From + b.To) * 0.5f);
                return (mid.Position + mid.Right * 30f - mid.Forward * 25f + new Vector3(0, 2f, 0), mid.Position);
            }
            case "stand":
            {
                var bay = layout.LoadingStand.Bay.Center;
                // The eye is over the road 30 m before the stand, looking at its anchor.
                var s = route.Evaluate(layout.LoadingStand.At - 30f);
                return (s.Position + new Vector3(0, 4f, 0), layout.LoadingStand.Anchor.Position);
            }
            default:
            {
                // Serves "overview" and any name without a case: from 35% of the route, 90 m to
                // the left and 70 m up, looking at the halfway point.
                var s = route.Evaluate(route.Length * 0.35f);
                var centre = route.Evaluate(route.Length * 0.5f).Position;
                return (s.Position - s.Right * 90f + new Vector3(0, 70f, 0), centre);
            }
        }
    }
}
