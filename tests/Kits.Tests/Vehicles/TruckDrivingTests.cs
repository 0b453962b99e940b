/*
 * Drives a simulated truck on a test road and holds its handling within set limits: acceleration,
 * braking, top speed, cornering, rest, holds, reversing and the ways input arrives. Tests that
 * need a standing start create a TruckRig and let it settle, then give input through
 * SetExternalInput or simulated devices and advance time with Run, RunUntil or single frames. The
 * truck starts out facing +Z, so Z differences measure distance driven and X differences measure
 * drift. Several tests write their measurements to the test output, which helps when the tuning
 * changes and a limit has to be judged again.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

public sealed class TruckDrivingTests
{
    private readonly ITestOutputHelper _out;

    public TruckDrivingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// One run covers launch, braking and rest, because each stage needs the state the previous one
    /// leaves. Frames are stepped singly in the first stage so that gear, revs and lean are checked
    /// throughout and not just at the end.
    /// </summary>
    [Fact]
    public void FullThrottleOnAStraightCoversAPlausibleDistanceStaysOnLineAndBrakingStopsIt()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        var start = rig.Position;
        float minUp = 1f;
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        int gear = rig.Truck.Gear;
        for (int i = 0; i < 600; i++)
        {
            rig.Engine.RunFrame(TruckRig.Dt);
            // Up.Y is the cosine of the lean from vertical, so keeping the minimum catches a brief
            // tilt. The 0.98 limit used below is about 11 degrees.
            minUp = MathF.Min(minUp, rig.Truck.Transform.Up.Y);
            // Flat out, the box only ever shifts up.
            Assert.True(rig.Truck.Gear >= gear, $"shifted down from {gear} to {rig.Truck.Gear} under full throttle");
            gear = rig.Truck.Gear;
            Assert.InRange(rig.Truck.Revs, 0f, 1f);
        }
        Assert.True(gear >= 4, $"still in gear {gear} after 10 s");
        float distance = rig.Position.Z - start.Z;
        float drift = MathF.Abs(rig.Position.X - start.X);
        _out.WriteLine($"10 s full throttle: {distance:F1} m, {rig.Truck.SpeedKmh:F1} km/h, gear {rig.Truck.Gear}, drift {drift:F3} m, yaw {rig.Yaw:F2}°");

        Assert.InRange(distance, 60f, 250f);
        Assert.True(drift < 0.5f, $"drifted {drift:F2} m sideways");
        Assert.True(MathF.Abs(rig.Yaw) < 2f, $"turned {rig.Yaw:F2}°");
        Assert.True(minUp > 0.98f, $"pitched or rolled: up.y fell to {minUp:F3}");
        // The odometer may differ a little from the straight-line distance, as it also counts
        // small movements that do not add to Z.
        Assert.True(rig.Truck.DistanceTravelled > distance - 1 && rig.Truck.DistanceTravelled < distance + 2,
            $"odometer {rig.Truck.DistanceTravelled:F1} m for {distance:F1} m driven");

        rig.Truck.SetExternalInput(0f, 1f, 0f, 0f);
        var brakeAt = rig.Position;
        float brakeKmh = rig.Truck.SpeedKmh;
        // RunUntil returns the seconds that passed and gives up after the limit, so a truck that
        // does not stop fails the 10 s check below.
        float t = rig.RunUntil(() => rig.Truck.Speed < 0.05f, 20f);
        // The brake is let go before the rest period, so the truck has to stay put without any
        // input.
        rig.Truck.ClearExternalInput();
        _out.WriteLine($"full brake from {brakeKmh:F0} km/h: stopped in {t:F1} s over {rig.Position.Z - brakeAt.Z:F1} m");
        Assert.True(t < 10f, $"still rolling after {t:F1} s of full brake");
        Assert.Equal(1, rig.Truck.Gear);

        var stopped = rig.Position;
        rig.Run(3f);
        Assert.True(Vector3.Distance(stopped, rig.Position) < 0.05f, "rolled on after stopping");
    }

    [Fact]
    public void StoppingDistanceFrom50KmhIsShortOnADryRoadAndLongerOnAWinterRoad()
    {
        float dry = StoppingDistance(0.6f);
        float winter = StoppingDistance(0.35f);
        _out.WriteLine($"stopping from 50 km/h: dry {dry:F1} m, winter {winter:F1} m");
        // 50 km/h is 13.9 m/s, so stopping within 8 to 30 m means an average deceleration between
        // about 12 and 3.2 m/s².
        Assert.InRange(dry, 8f, 30f);
        Assert.True(winter > dry * 1.15f, $"winter {winter:F1} m is not longer than dry {dry:F1} m");
    }

    /// <summary>
    /// Builds a fresh rig per call, so the two road surfaces share no state. Measuring starts at
    /// the first frame at or above 50 km/h, when the throttle is swapped for full brake, and ends
    /// below 0.05 m/s.
    /// </summary>
    private static float StoppingDistance(float friction)
    {
        var rig = TruckRig.Create(roadFriction: friction);
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.RunUntil(() => rig.Truck.SpeedKmh >= 50f, 30f);
        rig.Truck.SetExternalInput(0f, 1f, 0f, 0f);
        float z = rig.Position.Z;
        rig.RunUntil(() => rig.Truck.Speed < 0.05f, 20f);
        return rig.Position.Z - z;
    }

    public static TheoryData<string, float, float> Grounds => new()
    {
        { "flat", 0f, 0f },
        { "facing up a 12° hill", 12f, 0f },
        { "facing down a 12° hill", -12f, 0f },
        { "across a 6° camber", 0f, 6f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void AtRestWithNoInputItNeitherCreepsNorJitters(string ground, float slope, float camber)
    {
        // The slope is negated because a positive turn about X lowers the +Z side; with the minus,
        // +12 makes the road rise ahead of the truck. Positive camber raises the +X side. The rows
        // tilt about one axis at a time, so the order of the product does not affect them.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, camber * MathUtil.Deg2Rad) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope * MathUtil.Deg2Rad);
        var rig = TruckRig.Create(tilt: tilt);
        // The suspension needs time to come to rest after the truck is placed; taking the start
        // position sooner would count that movement as creep.
        rig.Run(3f);
        var start = rig.Position;
        var startYaw = rig.Yaw;
        float maxSpeed = 0f, maxSpin = 0f;
        // Peak speed and spin are tracked per frame because a truck that rocks to and fro can end
        // where it began and still jitter.
        for (int i = 0; i < 600; i++)
        {
            rig.Engine.RunFrame(TruckRig.Dt);
            maxSpeed = MathF.Max(maxSpeed, rig.Body.Velocity.Length());
            maxSpin = MathF.Max(maxSpin, rig.Body.AngularVelocity.Length());
        }
        float moved = Vector3.Distance(start, rig.Position);
        _out.WriteLine($"10 s at rest, {ground}: moved {moved * 1000f:F2} mm, max speed {maxSpeed * 1000f:F2} mm/s, max spin {maxSpin:F4} rad/s, ride height {rig.Position.Y:F3} m");
        Assert.True(moved < 0.05f, $"crept {moved * 100f:F1} cm");
        Assert.True(maxSpeed < 0.02f, $"jittered at up to {maxSpeed:F3} m/s");
        Assert.True(maxSpin < 0.02f, $"rocked at up to {maxSpin:F3} rad/s");
        Assert.True(MathF.Abs(rig.Yaw - startYaw) < 0.05f);
        Assert.Equal(6, rig.Truck.GroundedWheelCount);
    }

    [Fact]
    public void TopSpeedOnALongStraightIsBetween80And90Kmh()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        // Seventy seconds bring the truck close to the speed where drive and resistance balance.
        // The further 10 s prove it: a change under 1.5 km/h means it has levelled off, so the 80
        // to 90 range is tested on a real top speed.
        rig.Run(70f);
        float before = rig.Truck.SpeedKmh;
        rig.Run(10f);
        float top = rig.Truck.SpeedKmh;
        _out.WriteLine($"top speed {top:F1} km/h (10 s earlier {before:F1}), gear {rig.Truck.Gear}, {rig.Truck.EngineRpm:F0} rpm, revs {rig.Truck.Revs:F2}, {rig.Position.Z:F0} m down the road");
        Assert.InRange(top, 80f, 90f);
        Assert.True(MathF.Abs(top - before) < 1.5f, $"still accelerating: {before:F1} -> {top:F1} km/h");
        // Forward gears count from 1, so the number of gears is also the number of the highest
        // one.
        Assert.Equal(rig.Truck.Drivetrain.ForwardGearCount, rig.Truck.Gear);
        Assert.InRange(rig.Truck.Revs, 0.5f, 1f);
    }

    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(65f, 1f)]
    public void ABendAtRoadSpeedDoesNotRollItOver(float kmh, float steer)
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.RunUntil(() => rig.Truck.SpeedKmh >= kmh, 40f);
        float yaw0 = rig.Yaw;
        float minUp = 1f, turned = 0f, lastYaw = yaw0, maxLateral = 0f;
        var lastVelocity = rig.Body.Velocity;
        for (int i = 0; i < 8 * 60; i++)
        {
            // Hold the speed roughly, as a driver would through the bend.
            float throttle = rig.Truck.SpeedKmh < kmh ? 0.6f : 0f;
            rig.Truck.SetExternalInput(throttle, 0f, steer, 0f);
            rig.Engine.RunFrame(TruckRig.Dt);
            minUp = MathF.Min(minUp, rig.Truck.Transform.Up.Y);
            float yaw = rig.Yaw;
            // Adds up wrapped yaw steps, since yaw itself jumps at half a turn. Going from 179 to
            // -179 gives -358, which wraps to 2 degrees. Without this, a truck turning through
            // more than 180 degrees would appear to have turned back.
            turned += MathUtil.Wrap180(yaw - lastYaw);
            lastYaw = yaw;
            var v = rig.Body.Velocity;
            // Acceleration is taken from the velocity change over one frame, and its part along
            // the truck's right axis is the cornering load. The peak is reported only and has no
            // limit.
            var a = (v - lastVelocity) / TruckRig.Dt;
            lastVelocity = v;
            maxLateral = MathF.Max(maxLateral, MathF.Abs(Vector3.Dot(a, rig.Truck.Transform.Right)));
        }
        _out.WriteLine($"{kmh} km/h, steer {steer}: turned {turned:F0}° in 8 s, min up.y {minUp:F3}, peak lateral {maxLateral:F1} m/s², end {rig.Truck.SpeedKmh:F1} km/h");
        // An up.y of 0.9 is a lean of about 26 degrees.
        Assert.True(minUp > 0.9f, $"leaned over to up.y {minUp:F3}");
        Assert.True(turned > 45f, $"turned only {turned:F0}°");
        Assert.True(rig.Truck.GroundedWheelCount >= 4);
    }

    [Fact]
    public void SteeringRightTurnsTheTruckRightAndLeftTurnsItLeft()
    {
        // Yaw and steer angle are both positive to the right, so multiplying by sign lets one
        // check serve both keys. A new rig per key keeps the first turn out of the second.
        foreach (var (key, sign) in new[] { (KeyCode.D, 1f), (KeyCode.A, -1f) })
        {
            var rig = TruckRig.Create();
            rig.Settle();
            rig.Input.Hold(KeyCode.W);
            rig.Input.Hold(key);
            rig.Run(4f);
            Assert.True(rig.Yaw * sign > 10f, $"{key}: yaw {rig.Yaw:F1}°");
            Assert.True(rig.Truck.SteerAngle * sign > 0f);
        }
    }

    /// <summary>
    /// The second value is the speed in km/h at which the hold begins; 0 applies it from a
    /// standstill.
    /// </summary>
    public static TheoryData<string, float> Holds => new()
    {
        { "hold still", 0f },
        { "hold still", 50f },
        { "kinematic", 0f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void TheGamesHoldsKeepTheTruckInPlaceAgainstFullThrottle(string hold, float fromKmh)
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        if (fromKmh > 0f) rig.RunUntil(() => rig.Truck.SpeedKmh >= fromKmh, 30f);
        if (hold == "hold still") rig.Truck.HoldStill(true);
        else rig.Body.IsKinematic = true;
        // The hold gets half a second to take effect before the reference position is read, which
        // matters for the row that starts at 50 km/h.
        rig.Run(0.5f);
        var held = rig.Position;
        rig.Run(5f);
        float moved = Vector3.Distance(held, rig.Position);
        _out.WriteLine($"{hold} from {fromKmh} km/h: moved {moved * 1000f:F1} mm in 5 s under full throttle");
        Assert.True(moved < 0.05f, $"moved {moved:F3} m under the {hold} hold");

        if (hold == "hold still")
        {
            Assert.True(rig.Truck.IsHeldStill);
            rig.Truck.HoldStill(false);
            Assert.False(rig.Truck.IsHeldStill);
            // Holding still works on the body's drag as well, so the release has to restore the
            // driving value or the truck would stay sluggish.
            Assert.Equal(rig.Truck.DrivingDrag, rig.Body.Drag);
        }
        else rig.Body.IsKinematic = false;
        rig.Run(3f);
        // Full throttle has been on since before the hold, so the truck must pull away with no new
        // input.
        Assert.True(rig.Position.Z - held.Z > 2f, "did not drive off once released");
    }

    [Fact]
    public void HoldingTheBrakeAtAStandstillReversesAndTheThrottleThenTakesItForwardAgain()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        var start = rig.Position;
        rig.Input.Hold(KeyCode.S);
        rig.Run(5f);
        Assert.True(rig.Truck.IsReversing);
        Assert.Equal(-1, rig.Truck.Gear);
        Assert.True(start.Z - rig.Position.Z > 2f, $"reversed only {start.Z - rig.Position.Z:F2} m");
        // SpeedKmh is positive in reverse too; the direction shows in IsReversing and in gear -1.
        Assert.InRange(rig.Truck.SpeedKmh, 1f, 25f);

        rig.Input.Release(KeyCode.S);
        rig.Input.Hold(KeyCode.W);
        // Taken while the truck is still rolling backwards. The 6 s must therefore cover stopping
        // that roll, regaining the lost ground and going 2 m beyond it.
        float back = rig.Position.Z;
        rig.Run(6f);
        Assert.False(rig.Truck.IsReversing);
        Assert.True(rig.Position.Z > back + 2f, "throttle did not take it forward again");
    }

    [Fact]
    public void WithTheEngineOffTheThrottleDoesNothingUntilItIsStarted()
    {
        var rig = TruckRig.Create(engineRunning: false);
        rig.Settle();
        var start = rig.Position;
        rig.Input.Hold(KeyCode.W);
        rig.Run(4f);
        Assert.True(Vector3.Distance(start, rig.Position) < 0.05f);
        Assert.Equal(0f, rig.Truck.EngineRpm);

        // W is still held, so starting the engine is the one thing that changes between the two
        // halves.
        rig.Truck.KillOrStartEngine();
        rig.Run(4f);
        Assert.True(rig.Truck.EngineRunning);
        Assert.True(rig.Position.Z - start.Z > 3f);
    }

    public static TheoryData<string> InputPaths => new() { "keys W", "keys up arrow", "gamepad trigger", "on-screen gas", "game driver" };

    [Theory]
    [MemberData(nameof(InputPaths))]
    public void EveryInputPathDrivesTheTruck(string path)
    {
        var rig = TruckRig.Create();
        MobileControls? controls = null;
        if (path == "on-screen gas")
        {
            var canvas = new GameObject(rig.Engine, "HUD");
            canvas.AddComponent<Canvas>();
            controls = MobileControlsBuilder.Build(canvas);
        }
        // Settling comes after the HUD is built, so the controls have had frames to set themselves
        // up before the gas button's centre is read.
        rig.Settle();
        var start = rig.Position;
        switch (path)
        {
            case "keys W": rig.Input.Hold(KeyCode.W); break;
            case "keys up arrow": rig.Input.Hold(KeyCode.UpArrow); break;
            case "gamepad trigger":
                rig.Input.GamepadConnected = true;
                rig.Input.GamepadAxes[(int)GamepadAxis.RightTrigger] = 1f;
                break;
            case "on-screen gas": rig.Input.PointerDown(controls!.Gas!.GameObject.GetComponent<RectTransform>()!.GetRect().Center); break;
            case "game driver": rig.Truck.SetExternalInput(1f, 0f, 0f, 0f); break;
        }
        rig.Run(4f);
        Assert.True(rig.Position.Z - start.Z > 3f, $"{path}: moved {rig.Position.Z - start.Z:F2} m");
        // Whatever the source, full throttle must arrive as exactly 1, so no path is weaker than
        // another.
        Assert.Equal(1f, rig.Truck.CurrentInput.Throttle);
    }

    [Fact]
    public void BoostPullsHarderThanThrottleAlone()
    {
        // Runs the same 6 s launch on a fresh rig, with the extra key as the one difference; null
        // means throttle alone.
        float Distance(KeyCode? extra)
        {
            var rig = TruckRig.Create();
            rig.Settle();
            rig.Input.Hold(KeyCode.W);
            if (extra is { } k) rig.Input.Hold(k);
            float z = rig.Position.Z;
            rig.Run(6f);
            return rig.Position.Z - z;
        }
        float plain = Distance(null), boosted = Distance(KeyCode.LeftShift);
        _out.WriteLine($"6 s from rest: {plain:F1} m, with boost {boosted:F1} m");
        Assert.True(boosted > plain * 1.1f, $"boost {boosted:F1} m vs {plain:F1} m");
    }

    [Fact]
    public void TheHandbrakeLocksTheRearWheelsAndBringsTheTruckToAStop()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.RunUntil(() => rig.Truck.SpeedKmh >= 40f, 20f);
        rig.Input.Hold(KeyCode.Space);
        // Clearing the external input hands control back to the devices, where Space is already
        // held, so the handbrake acts from the next frame.
        rig.Truck.ClearExternalInput();
        rig.Run(0.2f);
        var rear = rig.Truck.Wheels[4];
        var front = rig.Truck.Wheels[0];
        // Read after 0.2 s, once the rear wheels have had time to lock. A locked wheel must keep
        // exactly the same angle over the next half second, while the front one goes on turning
        // and shows that the truck is still moving.
        float rearSpin = rear.SpinAngle, frontSpin = front.SpinAngle;
        rig.Run(0.5f);
        Assert.Equal(rearSpin, rear.SpinAngle);
        Assert.NotEqual(frontSpin, front.SpinAngle);
        float t = rig.RunUntil(() => rig.Truck.Speed < 0.1f, 15f);
        // The added 0.7 s is the 0.2 and 0.5 s already run with the handbrake on.
        _out.WriteLine($"handbrake from 40 km/h: stopped {t + 0.7f:F1} s after pulling it");
        Assert.True(t < 10f);
        Assert.True(MathF.Abs(rig.Yaw) < 5f, $"spun to {rig.Yaw:F1}° on a straight");
    }

    [Fact]
    public void BadInputNeverReachesThePhysics()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        // NaN and infinity become 0, and finite values are clamped to their range: the handbrake's
        // -3 becomes 0 and the boost's 7 becomes 1.
        rig.Truck.SetExternalInput(float.NaN, float.PositiveInfinity, float.NaN, -3f, 7f);
        rig.Run(1f);
        var i = rig.Truck.CurrentInput;
        Assert.Equal(new DriveInput(0f, 0f, 0f, 0f, 1f), i);
        // One sum is enough, because a NaN or infinity in any coordinate makes the total not
        // finite.
        Assert.True(float.IsFinite(rig.Position.X + rig.Position.Y + rig.Position.Z));

        // A negative throttle is read as braking, as from an axis.
        rig.Truck.SetExternalInput(-0.7f, 0f, 2f, 0f);
        rig.Engine.RunFrame(TruckRig.Dt);
        // Throttle -0.7 turns into brake 0.7 with throttle 0, and steer 2 is cut to 1.
        Assert.Equal(new DriveInput(0f, 0.7f, 1f, 0f, 0f), rig.Truck.CurrentInput);
    }

    [Fact]
    public void WheelVisualsSitOnTheRoadAndSpinAsTheTruckRolls()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        var wheel = rig.Truck.Wheels[2];
        // The visual's centre should sit about 0.5 m up when the truck is at rest.
        Assert.InRange(wheel.Visual!.Transform.Position.Y, 0.45f, 0.55f);
        float spin0 = wheel.SpinAngle;
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.Run(0.5f);
        Assert.NotEqual(spin0, wheel.SpinAngle);
        // The band is wider than at rest because the suspension moves while the truck pulls away.
        Assert.InRange(wheel.Visual.Transform.Position.Y, 0.4f, 0.6f);
    }
}
