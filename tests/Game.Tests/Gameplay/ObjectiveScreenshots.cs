/*
 * Plays level 1 on autopilot without a window, then attaches a WindowHost to the same engine
 * whenever a picture is needed. The three pictures depend on each other's state: first the marker
 * at the edge, then the pause panel, then the controls page opened from that panel. They are meant
 * for a person to look at; the assertions check no image content.
 */
using CargoHaul.Engine.Raylib;
using CargoHaul.Game.Tests.Menu;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// Pictures of the objective marker at the screen's edge and of the route map, for looking at them:
/// <c>CARGOHAUL_MENU_SHOTS=dir xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Game.Tests --filter ObjectiveScreenshots</c>.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class ObjectiveScreenshots
{
    [MenuScreenshotFact]
    public void The_marker_points_the_way_when_the_objective_is_behind_the_view()
    {
        var dir = Environment.GetEnvironmentVariable(MenuScreenshotFactAttribute.Variable)!;
        var engine = new GameEngine();
        GameBootstrap.Configure(engine, new GameOptions { Level = 1, Autopilot = true });
        for (int i = 0; i < 60 * 25; i++) engine.RunFrame(1f / 60f);
        var chase = engine.FindObjectOfType<ChaseCamera>()!;
        chase.Mode = ChaseCameraMode.Orbit;
        // Turning the orbit camera half way round puts the road ahead behind the view, which
        // forces the marker to the screen's edge.
        chase.OrbitYaw = 180f;
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = Path.Combine(dir, "objective-marker-edge.png"), VSync = false, Audio = false });
        host.Run(90);
        Assert.True(File.Exists(Path.Combine(dir, "objective-marker-edge.png")));

        var gm = GameManager.instance!;
        gm.showPause();
        // The panel is not expected at once, so 6 seconds of game time pass before it is checked
        // and drawn.
        for (int i = 0; i < 60 * 6; i++) engine.RunFrame(1f / 60f);
        Assert.True(gm.PausePanel.ActiveSelf);
        new WindowHost(engine, new WindowOptions { ScreenshotPath = Path.Combine(dir, "pause-panel.png"), VSync = false, Audio = false }).Run(5);
        gm.PausePanel.FindDescendant("Controls")!.GetComponent<Button>()!.Click();
        new WindowHost(engine, new WindowOptions { ScreenshotPath = Path.Combine(dir, "pause-controls.png"), VSync = false, Audio = false }).Run(5);
    }
}
