using CargoHaul.Engine;
using CargoHaul.Engine.Raylib;
using CargoHaul.Game;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;

namespace CargoHaul.Window.Tests;

/// <summary>The real gameplay scene in a window: what a player sees of a level.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void A_level_draws_its_world_under_the_driving_hud(int level)
    {
        Display.Require();
        var engine = new GameEngine();
        GameBootstrap.Configure(engine, new GameOptions { Level = level, Autopilot = true });
        var path = Path.Combine(_dir, $"level{level}.png");
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false });
        host.Run(150);

        Assert.True(GameManager.instance!.GamePlayPanel.ActiveSelf, "the driver should have left the description panel for the HUD");
        var img = Screenshot.Load(path);
        Assert.True(img.DistinctColours(0, 0, 1280, 720) > 300, "the frame looks blank");
        // Sky above the hills, and the road or ground below: the picture is not one colour from top to bottom.
        Assert.True(img.Share(0, 100, 1280, 200, (r, g, b) => b > r) > 0.3, "no sky in the upper part of the frame");
        Assert.True(img.Share(0, 520, 1280, 620, (r, g, b) => b > r + 40) < 0.5, "sky where the ground should be");
        Assert.InRange(host.Stats.MedianDrawCalls, 10, 300);
    }
}
