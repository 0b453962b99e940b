using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Raylib;
using Rl = Raylib_cs;

namespace CargoHaul.Window.Tests;

/// <summary>
/// Every screen of a first launch, laid out for windows of many sizes and shapes: nothing out of the window,
/// under the top banner (unless drawn above it), overlapping another button, or out of a press's reach.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutTests
{
    /// <summary>Set to a folder to keep a picture of every screen of the window walk.</summary>
    public const string ShotsVariable = "CARGOHAUL_LAYOUT_SHOTS";

    // From the smallest window the game is made for to 4K, square-ish 4:3 to 21:9.
    public static TheoryData<int, int> Sizes => new()
    {
        { 1024, 600 }, { 1024, 768 }, { 1280, 720 }, { 1600, 1200 }, { 1920, 1080 }, { 2560, 1080 }, { 3440, 1440 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_a_window_of_this_size(int width, int height)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var input = new ScriptedInput { ScreenSize = new Vector2(width, height) };
        engine.Input.Source = input;
        ScreenTour.Launch(engine);
        var tour = new ScreenTour(engine);
        using var walk = tour.Walk().GetEnumerator();
        bool done = false;
        for (int frame = 0; frame < 40_000 && !done; frame++)
        {
            engine.RunFrame(1f / 60f);
            // The local advert and consent services answer after wall-clock delays: give them time.
            Thread.Sleep(tour.WantsRealTime ? 16 : 1);
            done = tour.AfterFrame(walk);
        }
        Assert.True(done, "the walk did not finish; checked: " + string.Join(", ", tour.Checked));
        Assert.True(tour.Problems.Count == 0, string.Join("\n", tour.Problems));
        Assert.Contains("driving", tour.Checked);
    }

    /// <summary>
    /// The same walk in a real window of each size, from the smallest window the game is made for to a wide 21:9
    /// screen. Each window opens on a virtual display of its own size, so the outcome does not hang on the desktop
    /// the tests run on. A picture of every screen is kept in the test output folder (tour-shots/SIZE/NN-screen.png,
    /// or under <see cref="ShotsVariable"/>) to be looked at; the pictures assert nothing, the rectangles do.
    /// </summary>
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public async Task Every_screen_fits_a_real_window_of_this_size(int width, int height)
    {
        using var screen = VirtualScreen.Start(width, height, out var noScreen);
        // Without a virtual display server of our own, the desktop the tests run on must be large enough.
        if (screen == null) WindowTests.RequireDisplay();
        var root = Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } chosen ? chosen : Path.Combine(AppContext.BaseDirectory, "tour-shots");
        var folder = Path.Combine(root, $"{width}x{height}");
        // Pictures of an earlier walk would pass for this one's.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);

        var engine = new GameEngine { CatchBehaviourExceptions = false };
        ScreenTour.Launch(engine);
        int shots = 0;
        // The frame is read back at once; writing it out, the slow part at these sizes, goes on beside the walk.
        var writing = new List<Task>();
        var tour = new ScreenTour(engine, name =>
        {
            var image = Rl.Raylib.LoadImageFromScreen();
            var path = Path.Combine(folder, $"{++shots:00}-{name.Replace(' ', '-')}.png");
            writing.Add(Task.Run(() => Write(image, path)));
        });
        using var walk = tour.Walk().GetEnumerator();
        var host = new WindowHost(engine, new WindowOptions { Width = width, Height = height, VSync = false, Audio = false, IgnorePointer = true });
        bool done = false;
        Vector2 monitor = default;
        host.Run(20_000, () =>
        {
            if (monitor == default)
            {
                int m = Rl.Raylib.GetCurrentMonitor();
                monitor = new Vector2(Rl.Raylib.GetMonitorWidth(m), Rl.Raylib.GetMonitorHeight(m));
                // A window larger than its screen is cut to it, and the walk would check a smaller window.
                if (monitor.X < width || monitor.Y < height) return true;
            }
            return done = tour.AfterFrame(walk);
        });
        if (monitor.X < width || monitor.Y < height)
        {
            var why = $"the display's screen is {monitor.X}×{monitor.Y}, smaller than a {width}×{height} window, and {noScreen}";
            if (Display.UnderCi) Assert.Fail("CI is set, so the tour must run at every size, but " + why);
            Assert.Skip(why);
        }

        await Task.WhenAll(writing);

        Assert.True(done, "the walk did not finish; checked: " + string.Join(", ", tour.Checked));
        Assert.Equal(new Vector2(width, height), engine.Input.ScreenSize);
        Assert.True(tour.Problems.Count == 0, string.Join("\n", tour.Problems));
    }

    private static void Write(Rl.Image image, string path)
    {
        var temp = path + ".tmp.png";
        try
        {
            if (!Rl.Raylib.ExportImage(image, temp)) throw new IOException($"Could not write '{path}'.");
            File.Move(temp, path, overwrite: true);
        }
        finally { Rl.Raylib.UnloadImage(image); }
    }
}
