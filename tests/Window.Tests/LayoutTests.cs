using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Raylib;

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

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1024, 768)]
    public void Every_screen_fits_a_real_window_of_this_size(int width, int height)
    {
        WindowTests.RequireDisplay();
        var folder = Environment.GetEnvironmentVariable(ShotsVariable);
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        ScreenTour.Launch(engine);
        WindowHost? host = null;
        Action<string>? shot = null;
        if (!string.IsNullOrEmpty(folder))
            shot = screen => host!.SaveScreenshot(Path.Combine(folder, $"{width}x{height}-{screen.Replace(' ', '-')}.png"));
        var tour = new ScreenTour(engine, shot);
        using var walk = tour.Walk().GetEnumerator();
        host = new WindowHost(engine, new WindowOptions { Width = width, Height = height, VSync = false, Audio = false });
        bool done = false;
        host.Run(20_000, () => done = tour.AfterFrame(walk));

        Assert.True(done, "the walk did not finish; checked: " + string.Join(", ", tour.Checked));
        Assert.Equal(new Vector2(width, height), engine.Input.ScreenSize);
        Assert.True(tour.Problems.Count == 0, string.Join("\n", tour.Problems));
    }
}
