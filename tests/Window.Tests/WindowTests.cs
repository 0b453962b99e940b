/*
 * Runs the real window host on small scenes for a few frames, then judges the result from the
 * saved screenshot's pixels and the host's counters. Each test builds an engine, may hook its
 * FrameEnded event to change things mid-run, and reads files and statistics only after Run has
 * returned. Sample points are fixed pixel positions worked out from the window size and the UI
 * layout, so moving a UI element or changing the default 1280×720 size means recalculating them.
 */
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives each one its own folder. Only
    /// the path is made here, not the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => RequireDisplay();

    public void Dispose()
    {
        // A test that takes no screenshot leaves no folder behind, and Directory.Delete throws on
        // a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Skips the calling test when no display opens (fails it under CI): see <see cref="Display"/>.</summary>
    internal static void RequireDisplay() => Display.Require();

    private (GameEngine Engine, DemoScene Demo) NewDemo(int trees = 20)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        return (engine, DemoScene.Build(engine, trees));
    }

    /// <summary>
    /// Nothing here creates the two nested levels, so a test using this path also proves that the
    /// host creates missing parent folders.
    /// </summary>
    private string Shot(string name) => Path.Combine(_dir, "nested", "deeper", name);

    [Fact]
    public void Demo_scene_draws_a_lit_world_under_crisp_ui_and_saves_the_last_frame()
    {
        var (engine, demo) = NewDemo(trees: 40);
        var path = Shot("demo.png");
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false });
        host.Run(6);

        Assert.Equal(6, host.Stats.Frames);
        Assert.True(File.Exists(path), "no screenshot was written");
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp.png"));
        var img = Screenshot.Load(path);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // A whole picture, not a cleared screen: sky, ground, road, crates and trees give many colours.
        Assert.True(img.DistinctColours(0, 0, 1280, 720) > 200, "the frame looks blank");
        // Sky at the top middle: blue over red.
        Assert.True(img.Share(500, 0, 800, 60, (r, g, b) => b > r + 40) > 0.9, "no sky gradient at the top");
        // Ground in the lower left: no sky blue there.
        Assert.True(img.Share(0, 560, 300, 640, (r, g, b) => b < r) > 0.9, "no lit ground below the horizon");

        // The title's letters are light on the dark panel; the panel around them stays dark.
        var t = demo.TitleRect.GetRect();
        // The UI rectangle serves directly as pixel coordinates, which holds only while the UI
        // scale is 1, as at 1280×720. The lower bound on the light share proves there are letters;
        // the upper one rules out a solid bright block.
        double light = img.Share((int)t.X, (int)t.Y, (int)(t.X + 200), (int)(t.Y + t.Height), (r, g, b) => r > 200 && g > 200 && b > 200);
        double dark = img.Share((int)t.X, (int)t.Y, (int)(t.X + 200), (int)(t.Y + t.Height), (r, g, b) => r < 90 && g < 100);
        Assert.InRange(light, 0.08, 0.6);
        Assert.True(dark > 0.3, "the panel behind the title is not drawn");

        // The play button: orange, with its corners rounded off (the very corner shows the scene behind).
        Assert.True(img.Share(1000, 630, 1080, 680, (r, g, b) => r > 220 && g is > 130 and < 190 && b < 60) > 0.8, "button fill missing");
        // The 260×72 button sits 32 px from the bottom-right corner, so its top-left is (988, 616)
        // and this sample lies one pixel inside it, where rounding must have cut the fill away.
        var corner = img.At(989, 617);
        Assert.False(corner.R > 220 && corner.G is > 130 and < 190 && corner.B < 60, "button corner is square");

        // 47 static renderers (trees, crates, road) merge into a handful of pieces.
        Assert.InRange(host.LastDrawCalls, 5, 35);

        // The badge picture (96 px, top right) is cut to rounded corners too.
        var mid = img.At(1280 - 32 - 48, 32 + 48);
        Assert.True(mid.G > mid.R + 40, "badge picture missing");
        // The badge's left edge is at 1280 - 32 - 96 = 1152 and its top at 32, so (1153, 33) is
        // one pixel inside its corner.
        var badgeCorner = img.At(1280 - 32 - 95, 33);
        Assert.False(badgeCorner.G > badgeCorner.R + 40 && badgeCorner.B > 80 && badgeCorner.R < 60, "badge corner is square");
        // The last frame's count must equal the median over the run, so a final frame that batches
        // differently from the typical one fails.
        Assert.Equal(host.LastDrawCalls, (int)host.Stats.MedianDrawCalls);
        Assert.NotNull(host.FontPath);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_drawn_in_its_disabled_tint()
    {
        var (engine, demo) = NewDemo(trees: 0);
        demo.Button.Interactable = false;
        demo.Button.DisabledColor = new Color(0.3f, 0.3f, 0.3f, 1f);
        var path = Shot("disabled.png");
        new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false }).Run(3);
        var img = Screenshot.Load(path);
        // Orange × 0.3 grey: a dark brown, no longer the bright fill.
        var (r, g, b) = img.At(1010, 650);
        // The enabled fill has red above 220 and green between 130 and 190; times 0.3 that gives
        // about 66 to 77 and 39 to 57, inside both ranges.
        Assert.InRange(r, 60, 90);
        Assert.InRange(g, 35, 60);
    }

    [Fact]
    public void Ui_scales_with_the_window_and_the_scene_fills_it()
    {
        var (engine, _) = NewDemo(trees: 0);
        var path = Shot("small.png");
        new WindowHost(engine, new WindowOptions { Width = 640, Height = 360, ScreenshotPath = path, VSync = false, Audio = false }).Run(3);
        var img = Screenshot.Load(path);
        Assert.Equal((640, 360), (img.Width, img.Height));
        // The 260×72 button 32 px from the bottom-right corner becomes 130×36 at 16 px.
        Assert.True(img.Share(500, 315, 540, 335, (r, g, b) => r > 220 && g is > 130 and < 190 && b < 60) > 0.8);
        // The halved button starts at x = 640 - 16 - 130 = 494, so this patch lies to its left. An
        // unscaled button would start at x = 348, y = 256 and cover the patch.
        Assert.True(img.Share(440, 300, 470, 310, (r, g, b) => r > 220 && g is > 130 and < 190 && b < 60) < 0.2);
    }

    [Fact]
    public void Static_objects_switched_on_during_the_run_are_merged_in_and_drawn()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var camObj = new GameObject(engine, "Camera");
        camObj.AddComponent<Camera>().ClearToSkybox = false;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var group = new GameObject(engine, "Group");
        var box = group.CreateChild("Red box");
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(4, 4, 4));
        // Unlit keeps the red at full strength; shading could pull the centre pixel below the
        // threshold of 240.
        r.SharedMaterial = new Material("Red", Color.Red, shader: ShaderKind.Unlit);
        r.IsStatic = true;
        var grey = new Material("Grey", Color.Gray);
        var small = MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.3f));
        for (int i = 0; i < 50; i++)
        {
            // Integer division makes rows of ten: i = 37 gives x = 0.5 + 7 × 0.9 = 6.8 and y = 2.5
            // + 3 × 0.4 = 3.7. The lowest row's bottom edge is at 2.35, above the red box's top at
            // 2, so the centre pixel stays clear.
            var b = group.CreateChild($"Small {i}", new Vector3(0.5f + (i % 10) * 0.9f, 2.5f + i / 10 * 0.4f, 0));
            var sr = b.AddComponent<MeshRenderer>();
            sr.Mesh = small;
            sr.SharedMaterial = grey;
            sr.IsStatic = true;
        }
        // The whole group is off when the run starts, so its renderers can only join the merged
        // geometry later.
        group.SetActive(false);
        int frame = 0;
        engine.FrameEnded += () =>
        {
            // Switching on at the end of frame 3 leaves three frames for merging and drawing
            // before the run ends.
            if (++frame == 3) group.SetActive(true);
        };
        var path = Shot("static.png");
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false });
        host.Run(6);
        var img = Screenshot.Load(path);
        var (cr, cg, cb) = img.At(640, 360);
        Assert.True(cr > 240 && cg < 20 && cb < 20, $"centre pixel is ({cr}, {cg}, {cb}), not the red box");
        // Outside the box: the camera's background colour.
        var (br, bg, bb) = img.At(20, 20);
        Assert.True(bb > br, "background colour missing around the box");
        // 51 static renderers in view, two materials, one patch of ground: drawn as two merged pieces.
        Assert.Equal(2, host.LastDrawCalls);
    }

    [Fact]
    public void Sounds_play_or_the_game_runs_silent_without_losing_a_frame()
    {
        var (engine, demo) = NewDemo(trees: 0);
        var samples = new float[22050];
        // One second of a quiet tone: 0.06 radians per sample at 22050 samples per second is about
        // 210 Hz.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.06f);
        var clip = new AudioClip("Hum", samples, 22050);
        var src = demo.Camera.GameObject.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        // Playback is requested before the host exists, so the host has to cope with a source that
        // is already playing.
        src.Play();
        int frame = 0;
        engine.FrameEnded += () =>
        {
            frame++;
            // Pitch climbs from 0.85 after frame 1 to 1.2 after frame 8, changing a looping sound
            // while it plays.
            src.Pitch = 0.8f + frame * 0.05f;
            if (frame == 2) src.PlayOneShot(clip);
            // Pause is set after frames 4 and 5 and lifted after frame 6, so both transitions
            // happen within the run.
            engine.Audio.Paused = frame is >= 4 and < 6;
        };
        var host = new WindowHost(engine, new WindowOptions { VSync = false, Audio = true });
        host.Run(8);
        Assert.Equal(8, host.Stats.Frames);
        // The one-shot queued after frame 2 must be consumed even when there is no audio device,
        // or the queue would keep growing in a silent game.
        Assert.Empty(engine.Audio.PendingOneShots);
        int silentLines = engine.Log.Lines.Count(l => l.Text.Contains("runs silent"));
        // Falling back to silence must be logged exactly once, not once per frame, and not at all
        // when audio works.
        Assert.Equal(host.AudioAvailable ? 0 : 1, silentLines);
    }
}
