/*
 * Checks how the trigger volumes ForTrigger and ForStopZRotation act on vehicles, in a small
 * engine set up by TrafficRig. Each test brings a vehicle and a volume together, lets the rig run
 * so that the contact is noticed, and then looks at movement, wheels or angles. An exit is made by
 * lifting one of the two far up.
 */
using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Tests.Traffic;

public sealed class TrafficControlTests
{
    [Fact]
    public void A_vehicle_driving_into_a_stop_volume_waits_until_it_is_out_again()
    {
        var rig = new TrafficRig();
        var car = rig.Vehicle(Vector3.Zero);
        var volume = rig.Volume<ForTrigger>(new Vector3(12, 0, 0), 4f);
        Assert.True(rig.Drives(car));
        rig.Run(2f);
        Assert.False(rig.Drives(car));
        Assert.True(car.GetComponent<PathMover>()!.IsPaused);
        // The log text is compared as it is spelled in the game, so both must change together.
        Assert.True(rig.Engine.Log.Contains("Tag of other is = trafic"));
        float heldAt = car.Transform.Position.X;
        // The car's position is its own origin, while contact begins at the edge of its collider,
        // so it is held before the volume's centre at 12.
        Assert.InRange(heldAt, 6f, 10.5f);

        volume.Transform.Position = new Vector3(0, 50, 0);
        Assert.True(rig.Drives(car));
        Assert.True(rig.Engine.Log.Contains("exit"));
    }

    [Fact]
    public void Leaving_either_of_two_overlapping_volumes_restarts_the_vehicle()
    {
        var rig = new TrafficRig();
        var car = rig.Vehicle(Vector3.Zero);
        var small = rig.Volume<ForTrigger>(Vector3.Zero, 6f);
        rig.Volume<ForTrigger>(Vector3.Zero, 10f);
        rig.Run(0.1f);
        Assert.False(rig.Drives(car));
        // The larger volume still surrounds the car. One exit is enough to start it again, because
        // holds are not counted.
        small.Transform.Position = new Vector3(0, 50, 0);
        Assert.True(rig.Drives(car), "still held by the other volume");
    }

    [Fact]
    public void A_vehicle_without_a_mover_only_has_its_wheels_switched()
    {
        var rig = new TrafficRig();
        var car = rig.Vehicle(Vector3.Zero, mover: false);
        var volume = rig.Volume<ForTrigger>(Vector3.Zero, 6f);
        rig.Run(0.1f);
        Assert.All(car.GetComponentsInChildren<WheelRotation>(), w => Assert.False(w.Enabled));
        volume.Transform.Position = new Vector3(0, 50, 0);
        rig.Run(0.1f);
        Assert.All(car.GetComponentsInChildren<WheelRotation>(), w => Assert.True(w.Enabled));
    }

    [Theory]
    [InlineData(nameof(ForTrigger))]
    [InlineData(nameof(ForStopZRotation))]
    public void The_players_truck_driving_through_a_volume_changes_nothing(string volumeKind)
    {
        var rig = new TrafficRig();
        var truck = rig.Vehicle(Vector3.Zero, tag: "Player");
        var yawed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        truck.Transform.Rotation = yawed;
        var parent = new GameObject(rig.Engine, "Ramp");
        // Pitch and roll start away from zero, so a volume that levelled its parent for the truck
        // would be noticed at the end.
        parent.Transform.LocalEulerAngles = new Vector3(5, 0, 10);
        if (volumeKind == nameof(ForTrigger)) rig.Volume<ForTrigger>(new Vector3(6, 0, 0), 4f, parent);
        else rig.Volume<ForStopZRotation>(new Vector3(6, 0, 0), 4f, parent);
        // Drives also lets time pass: these six calls alone take the truck from 0 to beyond 12,
        // through the volume at 6.
        for (int i = 0; i < 6; i++) Assert.True(rig.Drives(truck));
        Assert.True(truck.Transform.Position.X > 12f, "never passed the volume");
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // this allows a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(yawed, truck.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(5, 0, 10), Round(parent.Transform.LocalEulerAngles));
    }

    [Fact]
    public void An_object_tagged_stopz_leaving_levels_the_roll_of_the_volumes_parent()
    {
        var rig = new TrafficRig();
        var parent = new GameObject(rig.Engine, "Truck");
        parent.Transform.LocalEulerAngles = new Vector3(5, 20, 10);
        rig.Volume<ForTrigger>(Vector3.Zero, 4f, parent);
        var marker = rig.Vehicle(Vector3.Zero, tag: "stopz", mover: false);
        rig.Run(0.1f);
        // Entering must leave the parent alone. Only the exit below clears Z, and X and Y keep
        // their 5 and 20.
        Assert.Equal(new Vector3(5, 20, 10), Round(parent.Transform.LocalEulerAngles));
        marker.Transform.Position = new Vector3(0, 50, 0);
        rig.Run(0.1f);
        Assert.Equal(new Vector3(5, 20, 0), Round(parent.Transform.LocalEulerAngles));
    }

    [Fact]
    public void A_vehicle_entering_and_leaving_a_squaring_volume_takes_the_parents_pitch_and_the_volumes_yaw()
    {
        var rig = new TrafficRig();
        var parent = new GameObject(rig.Engine, "Bridge");
        parent.Transform.LocalEulerAngles = new Vector3(5, 0, 0);
        var volume = rig.Volume<ForStopZRotation>(Vector3.Zero, 6f, parent);
        volume.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Starts well above the volume, so that the entry happens at the move below and not at the
        // start.
        var car = rig.Vehicle(new Vector3(0, 30, 0), mover: false);
        car.Transform.LocalEulerAngles = new Vector3(0, 40, 15);
        rig.Run(0.1f);
        car.Transform.Position = volume.Transform.Position;
        rig.Run(0.1f);
        // X comes from the parent's 5 and Y from the volume's 90; the car's own 40 and 15 are
        // gone.
        Assert.Equal(new Vector3(5, 90, 0), Round(car.Transform.LocalEulerAngles));
        Assert.True(rig.Engine.Log.Contains("enter in cubbbbbbbbbbbbbbbbbbbbbbbbbbb"));

        // The angles are spoiled again, since otherwise the result of the exit could not be told
        // from that of the entry.
        car.Transform.LocalEulerAngles = new Vector3(0, 40, 15);
        car.Transform.Position = new Vector3(0, 30, 0);
        rig.Run(0.1f);
        Assert.Equal(new Vector3(5, 90, 0), Round(car.Transform.LocalEulerAngles));
        Assert.True(rig.Engine.Log.Contains("exit from cube"));
    }

    private static Vector3 Round(Vector3 v) => new(Snap(v.X), Snap(v.Y), Snap(v.Z));

    private static float Snap(float degrees)
    {
        // An angle near zero can come back just under 360: 359.98 rounds to 360 and becomes 0,
        // while 359.9 is kept.
        float r = MathF.Round(degrees, 1);
        return r >= 359.95f ? 0f : r;
    }
}
