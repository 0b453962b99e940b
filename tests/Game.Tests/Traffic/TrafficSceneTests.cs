/*
 * Builds the game's own scene for level 8 and checks that its traffic works inside it. The test
 * runs a few frames before it reads GameManager.instance, opens gameplay, then inspects the two
 * vehicles under Traffic, notes where they start and measures how far they get. The last checks
 * cover the ground, the managers and the truck with its guard tagged collider.
 */
using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Tests.Traffic;

/// <summary>The real gameplay scene of a level with traffic, built by the game's own builders.</summary>
public sealed class TrafficSceneTests
{
    [Fact]
    public void A_level_with_traffic_drives_its_vehicles_and_dresses_its_ground_and_truck()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        GameBootstrap.Configure(engine, new GameOptions { Level = 8 });
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        gm.showGameplay();

        // Children count from zero, so level 8 is child 7.
        var level = gm.LevelsData.GetChild(7);
        var traffic = level.FindChild("Traffic")!;
        Assert.Equal(2, traffic.ChildCount);
        var start = new List<Vector3>();
        for (int i = 0; i < traffic.ChildCount; i++)
        {
            var v = traffic.GetChild(i);
            Assert.Equal("trafic", v.Tag);
            Assert.True(v.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(v.GetComponent<PathMover>());
            Assert.NotEmpty(v.GetComponentsInChildren<WheelRotation>());
            start.Add(v.Transform.Position);
        }
        // The straight run carries the sensor and the heading hold; the loop does not.
        Assert.NotNull(traffic.GetChild(0).GetComponent<traficcontroler>());
        Assert.Null(traffic.GetChild(1).GetComponent<traficcontroler>());

        // The 120 frames make two seconds, so a vehicle must average over 2.5 m/s, measured
        // straight from its start, to pass.
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        for (int i = 0; i < traffic.ChildCount; i++)
            Assert.True(Vector3.Distance(start[i], traffic.GetChild(i).Transform.Position) > 5f, $"vehicle {i} did not move");

        Assert.NotNull(level.FindChild("Ground")!.GetComponent<TerrainTextureChanger>()!.terrain);
        Assert.NotNull(GameMangerExtra.instance);
        Assert.NotNull(engine.FindObjectOfType<um_LevelManager>());
        var truck = gm.PlayerCars.GetChild(0);
        Assert.NotNull(truck.GetComponent<changematerial>());
        Assert.Equal("collider", truck.FindChild("TrafficGuard")!.Tag);
    }
}
