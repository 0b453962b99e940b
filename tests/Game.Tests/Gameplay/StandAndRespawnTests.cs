/*
 * Covers the loading and unloading stands, the checkpoints, and the respawn after a failure, in
 * the small world of LevelFixture. MakeStand builds a stand with its cargo, markers and parking;
 * Enter fits it round the resting truck and runs until the log says TruckEnter, the moment from
 * which the stand's timings are counted. The truck's cargo models sit under its first child, and
 * f.CargoFlags tells which of them are active. Checkpoint.lastPoint is static and outlives a
 * fixture, so tests that depend on it set it themselves or through a trigger.
 */
namespace CargoHaul.Game.Tests.Gameplay;

public sealed class StandAndRespawnTests
{
    /// <summary>
    /// Keeps hold of the objects a stand switches on and off, so a test can check each of them.
    /// Fade is null for an unloading stand.
    /// </summary>
    private sealed record Stand(GameObject Root, GameObject Cargo, GameObject LevelsData, GameObject Parking, GameObject? Fade);

    /// <summary>
    /// A loading stand begins with its cargo in view and an unloading one with it hidden. The
    /// component fields read the other way round: ObjectToUnLoad belongs to the loading stand and
    /// ObjectToLoad to the unloading one, and both get the stand's own cargo.
    /// </summary>
    private static Stand MakeStand(LevelFixture f, bool loading, string tag)
    {
        var root = new GameObject(f.Engine, loading ? "LoadingStand" : "UnloadingStand") { Tag = tag };
        // As a trigger the box reports the truck without blocking its way in.
        root.AddComponent<BoxCollider>().IsTrigger = true;
        var cargo = new GameObject(f.Engine, "StandCargo");
        cargo.SetActive(loading);
        var levels = new GameObject(f.Engine, "Markers");
        var parking = new GameObject(f.Engine, "Parking");
        // The parking starts hidden and the markers shown; the stand swaps the two while it works.
        parking.SetActive(false);
        GameObject? fade = null;
        if (loading)
        {
            fade = new GameObject(f.Engine, "Fade");
            fade.SetActive(false);
            var s = root.AddComponent<OnStandtrigger>();
            s.ObjectToUnLoad = cargo;
            s.FadeCamera = fade;
            s.levelsData = levels;
            s.parkingData = parking;
        }
        else
        {
            var s = root.AddComponent<OnEndStandTrigger>();
            s.ObjectToLoad = cargo;
            s.levelsData = levels;
            s.parkingData = parking;
        }
        return new Stand(root, cargo, levels, parking, fade);
    }

    // A painted bay 9.7 m across and 16.3 m long, and a truck footprint of 2.5 m by 9 m.
    private static readonly Vector3 BaySize = new(9.7f, 4f, 16.3f);

    private static BoxCollider TruckBox(GameObject truck)
    {
        var c = truck.AddComponent<BoxCollider>();
        c.Size = new Vector3(2.5f, 3f, 9f);
        // Half the 3 m height, so the box stands on the truck's origin instead of being centred on
        // it.
        c.Center = new Vector3(0, 1.5f, 0);
        return c;
    }

    /// <summary>Puts the stand's box round the truck where it stands, at rest, and runs until the stand has started.</summary>
    private static void Enter(LevelFixture f, Stand stand)
    {
        var box = stand.Root.GetComponent<BoxCollider>()!;
        box.Size = BaySize;
        stand.Root.Transform.Position = f.Truck.Transform.Position;
        // Allows up to 120 steps, since the stand starts only once it has seen the truck at rest.
        // The log keeps old lines, so this works for one stand per fixture: a second call would
        // find the first TruckEnter and return at once.
        for (int i = 0; i < 120 && !f.Engine.Log.Contains("TruckEnter"); i++) f.Step();
        Assert.True(f.Engine.Log.Contains("TruckEnter"), "the truck at rest in the bay should start the stand");
    }

    // What the player sees at each moment after driving into a stand: truck frozen, HUD, stand panel, cargo on truck, stand cargo.
    [Theory]
    [InlineData(true, 1.9f, true, false, true, false, true)]
    [InlineData(true, 2.1f, true, false, true, true, true)]
    [InlineData(true, 4.1f, true, false, true, true, false)]
    [InlineData(true, 8.1f, true, false, true, true, false)]
    [InlineData(true, 10.1f, false, false, true, true, false)]
    [InlineData(true, 15.1f, false, true, false, true, false)]
    [InlineData(false, 1.9f, true, false, true, true, false)]
    [InlineData(false, 2.1f, true, false, true, true, true)]
    [InlineData(false, 4.1f, true, false, true, false, true)]
    [InlineData(false, 8.1f, true, false, true, false, true)]
    [InlineData(false, 10.1f, false, false, true, false, true)]
    [InlineData(false, 15.1f, false, true, false, false, true)]
    public void Stand_timeline(bool loading, float at, bool frozen, bool hud, bool standPanel, bool cargoOnTruck, bool standCargo)
    {
        var f = new LevelFixture().Open(1);
        var stand = MakeStand(f, loading, "cement");
        var truck = f.Truck;
        // An unloading needs cargo to take off. Child 2 is the model that the "cement" tag stands
        // for.
        if (!loading) truck.GetChild(0).GetChild(2).SetActive(true);
        TruckBox(truck);
        f.Step();
        Enter(f, stand);
        // The rows straddle the steps. Loading shows the cargo on the truck at 2 s and clears it
        // from the stand at 4 s; unloading shows it on the stand at 2 s and clears the truck at 4
        // s. By 10.1 s the truck is free while the message still hides the HUD, and by 15.1 s the
        // HUD is back.
        f.Seconds(at);
        var gm = f.Gm;
        Assert.Equal(frozen, truck.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(hud, gm.GamePlayPanel.ActiveSelf);
        // Loading: the fade camera until 8 s, then the loaded message; unloading: the overlay until 8 s, then its message.
        bool panel = loading ? (at < 8 ? stand.Fade!.ActiveSelf : gm.LoadingText.ActiveSelf) : (at < 8 ? gm.Truckunloading.ActiveSelf : gm.LoadingText1.ActiveSelf);
        Assert.Equal(standPanel, panel);
        Assert.Equal(cargoOnTruck, truck.GetChild(0).GetChild(2).ActiveSelf);
        Assert.Equal(standCargo, stand.Cargo.ActiveSelf);
        // Parking and markers change places at 4 s. No row samples exactly 4, where neither
        // comparison would hold.
        Assert.Equal(at > 4f, stand.Parking.ActiveSelf);
        Assert.Equal(at < 4f, stand.LevelsData.ActiveSelf);
        // No other cargo model changes.
        Assert.Equal(1, f.CargoFlags(truck).Count(x => x) + (cargoOnTruck ? 0 : 1));
    }

    // The truck drives up to a stand along its length (or backs in from beyond it) and stops with its centre at
    // (x, z) from the bay's centre, or rolls on through without stopping. Bay: 9.7 m by 16.3 m; truck 2.5 m by 9 m.
    [Theory]
    [InlineData("loading, stopped in the middle", true, 0f, 0f, true, false, false, false, true)]
    [InlineData("loading, stopped with the bumper just inside the far line", true, 0f, 3.5f, true, false, false, false, true)]
    [InlineData("loading, stopped on the far line", true, 0f, 4f, true, false, false, false, false)]
    [InlineData("loading, only the cab past the gantry line", true, 0f, -6f, true, false, false, false, false)]
    [InlineData("loading, stopped beside the bay", true, 5.5f, 0f, true, false, false, false, false)]
    [InlineData("loading, rolling through at walking pace", true, 0f, 0f, false, false, false, false, false)]
    [InlineData("loading, reversing in with the cargo on board", true, 0f, 0f, true, true, true, false, false)]
    [InlineData("unloading, stopped in the middle with the cargo", false, 0f, 0f, true, false, true, false, true)]
    [InlineData("unloading, reversing in after delivering", false, 0f, 0f, true, true, false, true, false)]
    [InlineData("unloading, an empty truck", false, 0f, 0f, true, false, false, false, false)]
    public void Stand_entry(string name, bool loading, float x, float z, bool stops, bool reversing, bool carrying, bool delivered, bool starts)
    {
        // The name only labels the row in the test results.
        _ = name;
        var f = new LevelFixture().Open(1);
        var stand = MakeStand(f, loading, "wood");
        var bayCentre = new Vector3(100, 1, 100);
        // The bay reaches 8.15 m from its centre lengthwise and 4.85 m sideways, the truck 4.5 m
        // and 1.25 m. Stopped at 3.5 m, the bumper is at 8.0 m and inside; at 4 m it is at 8.5 m
        // and outside. At 5.5 m to the side, the truck's edge is at 6.75 m, well out of the bay.
        stand.Root.GetComponent<BoxCollider>()!.Size = BaySize;
        stand.Root.Transform.Position = bayCentre;
        // A delivery already made shows as cargo standing at the stand while the truck is empty.
        if (delivered) stand.Cargo.SetActive(true);
        var truck = f.Truck;
        // Child 0 is the model for the "wood" tag, so the truck carries just what this stand deals
        // in.
        truck.GetChild(0).GetChild(0).SetActive(carrying);
        TruckBox(truck);
        var body = truck.GetComponent<Rigidbody>()!;
        float dir = reversing ? -1f : 1f;
        // Starts 16 m short of the stopping point, on the side the truck comes from. For z = 3.5
        // driving forward that is 87.5, with the stop at 103.5; at 2.5 m/s the way takes 6.4 s of
        // the 14 s below, which leaves time for the stand to pass its 4 s step.
        truck.Transform.Position = bayCentre + new Vector3(x, 0, z - 16f * dir);
        f.Step();
        body.Velocity = new Vector3(0, 0, 2.5f * dir);
        for (int i = 0; i < 60 * 14; i++)
        {
            f.Step();
            // Multiplying by dir lets one comparison serve both directions: it turns true in the
            // first step at or past the stopping point. Rows that do not stop keep rolling.
            if (stops && body.Velocity != Vector3.Zero && (truck.Transform.Position.Z - (bayCentre.Z + z)) * dir >= 0f)
                body.Velocity = Vector3.Zero;
        }
        Assert.Equal(starts, f.Engine.Log.Contains("TruckEnter"));
        // The markers go only when the stand has really run, so this checks the effect as well as
        // the log line.
        Assert.Equal(starts, stand.LevelsData.ActiveSelf == false);
        // Exactly one start: a truck that stays in the bay must not set the stand off again.
        Assert.Equal(starts ? 1 : 0, f.Engine.Log.Lines.Count(l => l.Text == "TruckEnter"));
    }

    /// <summary>
    /// "gravel" matches no model. Its -1 equals no index, so the loop expects every flag to be off.
    /// </summary>
    [Theory]
    [InlineData("wood", 0)]
    [InlineData("barrel", 6)]
    [InlineData("block", 5)]
    [InlineData("gravel", -1)]
    public void The_stand_tag_picks_the_cargo_model(string tag, int child)
    {
        var f = new LevelFixture().Open(1);
        var stand = MakeStand(f, true, tag);
        var truck = f.Truck;
        TruckBox(truck);
        f.Step();
        Enter(f, stand);
        // Just past the 2 s at which the cargo appears on the truck.
        f.Seconds(2.2f);
        var flags = f.CargoFlags(truck);
        for (int i = 0; i < flags.Length; i++) Assert.Equal(i == child, flags[i]);
    }

    [Fact]
    public void Traffic_entering_a_stand_changes_nothing()
    {
        var f = new LevelFixture().Open(1);
        var stand = MakeStand(f, true, "wood");
        var car = new GameObject(f.Engine, "Car") { Tag = "trafic" };
        car.Transform.Position = new Vector3(200, 1, 200);
        // Without gravity the car stays at rest inside the bay. With the truck's footprint as
        // well, neither motion nor size can be what keeps the stand from starting.
        car.AddComponent<Rigidbody>().UseGravity = false;
        TruckBox(car);
        stand.Root.GetComponent<BoxCollider>()!.Size = BaySize;
        stand.Root.Transform.Position = car.Transform.Position;
        // Longer than the 120 steps Enter allows a real truck to start the stand.
        f.Seconds(3f);
        Assert.False(f.Engine.Log.Contains("TruckEnter"));
        Assert.False(car.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(f.Gm.GamePlayPanel.ActiveSelf);
        Assert.True(stand.Cargo.ActiveSelf);
    }

    /// <summary>
    /// The cargo on the new truck follows from the level alone: no stand is visited here, and level
    /// 11, for example, gives child 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(11, 6)]
    [InlineData(19, 2)]
    [InlineData(4, 3)]
    [InlineData(21, 1)]
    public void Respawn_puts_a_fresh_truck_with_the_level_cargo_at_the_last_checkpoint(int level, int cargoChild)
    {
        var f = new LevelFixture().Open(level);
        var set = f.Gm.RespawnPoints.GetChild(level - 1);
        // A second checkpoint in the level's own set, placed and turned unlike the start, so a
        // respawn at the start would be noticed.
        var cp = new GameObject(f.Engine, "CP2", set);
        cp.Transform.Position = new Vector3(50, 2, 70);
        cp.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        // Takes the start checkpoint's templates, so a respawn here has the same trucks to choose
        // from.
        cp.AddComponent<Checkpoint>().truckTemplates = set.GetChild(0).GetComponent<Checkpoint>()!.truckTemplates;
        var old = f.Truck;
        var collider = old.AddComponent<BoxCollider>();
        f.Step();
        ((Behaviour)cp.GetComponent<Checkpoint>()!).OnTriggerEnter(collider);
        Assert.Same(cp, Checkpoint.lastPoint);
        // The truck is gone before the failure, as after a fall into water, so the respawn cannot
        // simply move the old one.
        f.Engine.Destroy(old);
        f.Gm.showLevelFailed();
        // Passes the 5 s wait, so the failed panel is open when the respawn is asked for.
        f.Seconds(5.2f);
        f.Gm.Respawnplayer();
        f.Step();
        var fresh = f.Truck;
        Assert.NotSame(old, fresh);
        Assert.Equal(cp.Transform.Position, fresh.Transform.Position);
        // A dot product near 1 means the same rotation; an exact comparison could fail on
        // rounding.
        Assert.True(Quaternion.Dot(cp.Transform.Rotation, fresh.Transform.Rotation) > 0.9999f);
        var flags = f.CargoFlags(fresh);
        for (int i = 0; i < flags.Length; i++) Assert.Equal(i == cargoChild, flags[i]);
        var respawnButton = f.Gm.levelFailedPanel.GetChild(0).GetComponent<Button>()!;
        // The button is locked straight after the respawn and is free again 5.1 s later, while the
        // panel is already closed at 1.1 s.
        Assert.False(respawnButton.Interactable);
        f.Seconds(1.1f);
        Assert.False(f.Gm.levelFailedPanel.ActiveSelf);
        Assert.True(f.Gm.GamePlayPanel.ActiveSelf);
        f.Seconds(4f);
        Assert.True(respawnButton.Interactable);
    }

    [Fact]
    public void Respawn_without_a_checkpoint_of_this_scene_uses_the_level_start()
    {
        var f = new LevelFixture().Open(3);
        // A checkpoint object from another engine stands for one left behind by an earlier scene.
        // The respawn must pass it over and use child 0 of level 3's set, which is at index 2.
        Checkpoint.lastPoint = new GameObject(new GameEngine(), "Stale");
        f.Engine.Destroy(f.Truck);
        f.Step();
        f.Gm.Respawnplayer();
        f.Step();
        Assert.Equal(f.Gm.RespawnPoints.GetChild(2).GetChild(0).Transform.Position, f.Truck.Transform.Position);
    }

    [Fact]
    public void Checkpoints_count_only_the_truck_and_log_a_repeat_once()
    {
        var f = new LevelFixture().Open(1);
        var a = new GameObject(f.Engine, "CP-A").AddComponent<Checkpoint>();
        var b = new GameObject(f.Engine, "CP-B").AddComponent<Checkpoint>();
        var truckCollider = f.Truck.AddComponent<BoxCollider>();
        var car = new GameObject(f.Engine, "Car") { Tag = "trafic" }.AddComponent<BoxCollider>();
        f.Step();
        Behaviour A = a, B = b;
        // The first entry logs, the second is a repeat and stays silent, B takes over, and the car
        // changes nothing. Going back to A then counts as new, so "CP-A" is logged twice in all.
        A.OnTriggerEnter(truckCollider);
        A.OnTriggerEnter(truckCollider);
        B.OnTriggerEnter(truckCollider);
        A.OnTriggerEnter(car);
        Assert.Same(b.GameObject, Checkpoint.lastPoint);
        A.OnTriggerEnter(truckCollider);
        Assert.Same(a.GameObject, Checkpoint.lastPoint);
        Assert.Equal(2, f.Engine.Log.Lines.Count(l => l.Text == "CP-A"));
    }

    [Fact]
    public void Respawn_volume_counts_entries_and_resets_with_the_scene()
    {
        var f = new LevelFixture();
        // Starts from 7, so the 0 after opening shows a real reset and not just the default of an
        // unset key.
        f.Engine.Settings.SetInt("counter", 7);
        RespawnTruck? volume = null;
        // Must be set before Open, which runs it while building the scene; the volume variable is
        // filled in there.
        f.Decorate = root =>
        {
            var go = new GameObject(root.Engine, "RespawnVolume") { Tag = "respawn" };
            volume = go.AddComponent<RespawnTruck>();
        };
        f.Open(1);
        Assert.Equal(0, f.Engine.Settings.GetInt("counter"));
        var c = f.Truck.AddComponent<BoxCollider>();
        ((Behaviour)volume!).OnTriggerEnter(c);
        ((Behaviour)volume).OnTriggerEnter(c);
        f.Step();
        // Each entry counts, even with no exit between them, so two calls give 2.
        Assert.Equal(2, f.Engine.Settings.GetInt("counter"));
        Assert.True(f.Engine.Log.Contains("Counter now  = 2"));
        Assert.Same(volume, RespawnTruck.instance);
    }
}
