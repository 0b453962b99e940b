/*
 * Plays level 1 on autopilot without a window first, then opens windows over the same running
 * engine to picture the marker, the pause panel and its controls page. The steps build on one
 * another: the controls button is found inside the pause panel.
 */
using CargoHaul.Engine.Raylib;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Window.Tests;

/// <summary>
/// The objective marker at the screen's edge and the pause panel with its controls page, each compared with its
/// reference picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ObjectiveScreenshots : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-objective-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_marker_points_the_way_when_the_objective_is_behind_the_view()
    {
        Display.Require();
        var engine = new GameEngine();
        GameBootstrap.Configure(engine, new GameOptions { Level = 1, Autopilot = true });
        // 25 seconds of game time at 60 steps a second, run without drawing, so that the drive is
        // under way before the camera is turned.
        for (int i = 0; i < 60 * 25; i++) engine.RunFrame(1f / 60f);
        var chase = engine.FindObjectOfType<ChaseCamera>()!;
        chase.Mode = ChaseCameraMode.Orbit;
        chase.OrbitYaw = 180f;
        Shot(engine, "objective-marker-edge", 90);

        var gm = GameManager.instance!;
        gm.showPause();
        // Frames go on being run after the pause call; six seconds of them pass before the panel
        // is checked and pictured.
        for (int i = 0; i < 60 * 6; i++) engine.RunFrame(1f / 60f);
        Assert.True(gm.PausePanel.ActiveSelf);
        Shot(engine, "pause-panel", 5);
        gm.PausePanel.FindDescendant("Controls")!.GetComponent<Button>()!.Click();
        Shot(engine, "pause-controls", 5);
    }

    private void Shot(GameEngine engine, string name, int frames)
    {
        var path = Path.Combine(_dir, name + ".png");
        new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false, FixedFrameSeconds = 1f / 60f, IgnorePointer = true }).Run(frames);
        ReferenceImages.AssertMatches(path, name);
    }
}
