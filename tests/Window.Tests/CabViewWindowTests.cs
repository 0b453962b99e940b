using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Raylib;
using CargoHaul.Game;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Window.Tests;

/// <summary>The cab view of the real gameplay scene: the driver sees the road through the windscreen.</summary>
[Collection(WindowCollection.Name)]
public sealed class CabViewWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-cab-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Kept across scene loads; puts the gameplay scene's chase camera in the cab once it exists.</summary>
    private sealed class CabSwitch : Behaviour
    {
        protected internal override void LateUpdate()
        {
            if (Engine.FindObjectOfType<ChaseCamera>() is { } cam) cam.Mode = ChaseCameraMode.Cab;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void The_cab_view_shows_the_road_and_the_sky_through_the_glass(int level)
    {
        Display.Require();
        var engine = new GameEngine();
        GameBootstrap.Configure(engine, new GameOptions { Level = level, Autopilot = true });
        var keeper = new GameObject(engine, "CabSwitch");
        keeper.AddComponent<CabSwitch>();
        engine.Scenes.DontDestroyOnLoad(keeper);
        var path = Path.Combine(_dir, $"cab{level}.png");
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false });
        // Stopped once the truck is under way, well before the first stand's crane view takes over the screen.
        int moving = 0;
        host.Run(1200, () => TruckController.Current is { SpeedKmh: > 15f } && ++moving >= 10);

        var img = Screenshot.Load(path);
        // The view between the top bar and the driving controls: it was one flat colour when the eye sat in the glass.
        Assert.True(img.DistinctColours(400, 100, 880, 500) > 150, "the cab view looks blank");
        Assert.True(img.Share(400, 150, 880, 260, (r, g, b) => b > r) > 0.3, "no sky through the windscreen");
        Assert.True(img.Share(400, 380, 880, 480, (r, g, b) => b > r + 40) < 0.5, "sky where the road should be");
    }
}
