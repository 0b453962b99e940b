/*
 * Checks what traficcontroler does to a moving vehicle: it holds yaw and roll at their start
 * values, and it stops the vehicle while an object tagged collider is in its sensor. TrafficRig
 * supplies the engine, the vehicles and the check for driving. Both tests add traficcontroler
 * after the path mover and the start pose are set.
 */
using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Tests.Traffic;

public sealed class TraficcontrolerTests
{
    /// <summary>Notes the vehicle's pitch after the path mover turned it, before the frame's hold.</summary>
    private sealed class PitchProbe : Behaviour
    {
        public float Pitch;
        protected internal override void FixedUpdate() => Pitch = Transform.EulerAngles.X;
    }

    [Fact]
    public void Yaw_and_roll_stay_at_their_start_values_while_the_pitch_is_left_as_the_path_made_it()
    {
        var rig = new TrafficRig();
        var car = rig.Vehicle(Vector3.Zero, mover: false);
        var mover = car.AddComponent<PathMover>();
        // Uphill and heading along +z, while the car starts turned 30 degrees.
        mover.Points = new List<Vector3> { Vector3.Zero, new(0, 5, 50) };
        mover.Speed = 5f;
        mover.TurnRate = 60f;
        mover.Restart();
        // Set before traficcontroler is added, because this yaw of 30 degrees is the start value
        // the hold must keep.
        car.Transform.EulerAngles = new Vector3(0, 30, 0);
        car.AddComponent<traficcontroler>();
        var probe = car.AddComponent<PitchProbe>();

        for (int i = 0; i < 120; i++)
        {
            rig.Engine.RunFrame(1f / 60f);
            var e = car.Transform.EulerAngles;
            Assert.Equal(30f, e.Y, 0.05f);
            Assert.True(MathF.Min(e.Z, 360f - e.Z) < 0.05f, $"roll {e.Z} at frame {i}");
            Assert.Equal(probe.Pitch, e.X, 0.05f);
        }
        float pitch = car.Transform.EulerAngles.X;
        // The path climbs 5 m over 50 m, about 5.7 degrees, so more than 3 shows a real tilt
        // whichever way the angle wraps.
        Assert.True(MathF.Min(pitch, 360f - pitch) > 3f, $"pitch {pitch} never followed the slope");
    }

    [Theory]
    [InlineData("collider", true)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void Only_an_object_tagged_collider_in_the_sensor_holds_the_vehicle_up(string tag, bool stops)
    {
        var rig = new TrafficRig();
        var car = rig.Vehicle(Vector3.Zero);
        var sensor = car.CreateChild("Sensor");
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 2f, 3f);
        car.AddComponent<traficcontroler>();
        var guard = rig.Vehicle(new Vector3(0, 40, 0), tag: tag, mover: false);
        rig.Run(0.1f);

        // The sensor reaches 5 m ahead and the guard spans 2.5 to 6.5 m, so they overlap, while
        // the vehicle's own box ends at 2 m.
        guard.Transform.Position = car.Transform.Position + new Vector3(4.5f, 0, 0);
        rig.Run(0.1f);
        Assert.Equal(!stops, rig.Drives(car));
        Assert.Equal(stops, rig.Engine.Log.Contains("Yes Enter in trafic"));

        guard.Transform.Position = new Vector3(0, 40, 0);
        rig.Run(0.1f);
        Assert.True(rig.Drives(car));
        Assert.Equal(stops, rig.Engine.Log.Contains("exit"));
    }
}
