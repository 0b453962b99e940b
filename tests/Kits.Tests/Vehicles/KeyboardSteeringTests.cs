/*
 * Checks how key presses become steering and pedal values, first on `KeyboardDriving` alone and
 * then through a whole simulated truck. Keys ramp the wheel in and out, speed scales it down, and
 * a long hold wins part of that reduction back up to a cap. The truck tests get up to speed, hold
 * or tap a key and track the peak sideways acceleration. The last two confirm that a gamepad stick
 * skips the easing and that its dead zone is applied once.
 */
using System.Numerics;
using CargoHaul.Engine.Input;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

/// <summary>Steering and pedals from on/off keys are eased so a person can hold a line; a pad's stick is not.</summary>
public sealed class KeyboardSteeringTests
{
    /// <summary>
    /// Receives the measured figures, so a run shows how close the handling is to its limits even
    /// when it passes.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public KeyboardSteeringTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1.0f)]
    public void A_held_key_ramps_to_full_lock_at_the_chosen_sensitivity_and_springs_back_when_let_go(float sensitivity, float seconds)
    {
        var k = new KeyboardDriving();
        const float dt = 1f / 60f;
        int frames = 0;
        // The fourth flag steers right and the speed is 0, so no speed reduction interferes. The
        // 600 frame limit, 10 seconds, stops a ramp that never arrives from hanging the test. Ramp
        // time is 0.5 s divided by the sensitivity: 0.25 s at 2.
        while (k.Steer < 1f && frames < 600) { k.Step(false, false, false, true, false, false, 0f, dt, sensitivity); frames++; }
        Assert.InRange(frames * dt, seconds - 0.05f, seconds + 0.05f);

        frames = 0;
        // The way back takes the same time at every sensitivity tested, unlike the ramp out.
        while (k.Steer > 0f && frames < 600) { k.Step(false, false, false, false, false, false, 0f, dt, sensitivity); frames++; }
        Assert.InRange(frames * dt, KeyboardDriving.SteerReturnSeconds - 0.05f, KeyboardDriving.SteerReturnSeconds + 0.05f);

        // The other key goes back through the centre first, at the return rate.
        for (int i = 0; i < 30; i++) k.Step(false, false, false, true, false, false, 0f, dt, sensitivity);
        // Half a second of ramp reaches about half lock at sensitivity 0.5 and full lock at the
        // others. Either is far enough from centre for one opposite frame to be pure return.
        float before = k.Steer;
        k.Step(false, false, true, false, false, false, 0f, dt, sensitivity);
        Assert.Equal(before - dt / KeyboardDriving.SteerReturnSeconds, k.Steer, 3);
    }

    [Fact]
    public void Pedals_ease_in_and_out_and_held_steering_falls_with_speed()
    {
        var k = new KeyboardDriving();
        const float dt = 1f / 60f;
        var input = k.Step(true, false, false, false, false, false, 0f, dt);
        // A single frame must give a little throttle, neither none nor full.
        Assert.InRange(input.Throttle, 0.01f, 0.05f);
        for (int i = 0; i < 60; i++) input = k.Step(true, false, false, false, false, false, 0f, dt);
        Assert.Equal(1f, input.Throttle);
        // Six frames are 0.1 s: the throttle is about half released while the brake is still
        // building, so the two overlap for a moment.
        for (int i = 0; i < 6; i++) input = k.Step(false, true, false, false, false, false, 0f, dt);
        Assert.InRange(input.Throttle, 0.4f, 0.6f);
        Assert.InRange(input.Brake, 0.2f, 0.35f);

        // The factor takes metres per second, hence the division by 3.6. A speed sensitivity of 0
        // turns the reduction off, and a higher one strengthens it.
        Assert.Equal(1f, KeyboardDriving.SpeedFactor(0f));
        Assert.InRange(KeyboardDriving.SpeedFactor(50f / 3.6f), 0.3f, 0.4f);
        Assert.Equal(1f, KeyboardDriving.SpeedFactor(50f / 3.6f, speedSensitivity: 0f));
        Assert.True(KeyboardDriving.SpeedFactor(50f / 3.6f, 2f) < KeyboardDriving.SpeedFactor(50f / 3.6f, 1f));
    }

    // Steer asked for after holding D for a while at a steady speed: a tap keeps the full speed reduction, a long hold
    // eases part of it off, and no hold gets past the held cap. The "less steering at speed" setting still scales it.
    [Theory]
    [InlineData(50f, 0.25f, 1f)]
    [InlineData(50f, 1f, 1f)]
    [InlineData(50f, 3f, 1f)]
    [InlineData(70f, 3f, 1f)]
    [InlineData(30f, 3f, 1f)]
    [InlineData(50f, 3f, 2f)]
    [InlineData(50f, 3f, 0f)]
    public void A_tap_at_speed_stays_gentle_and_a_long_hold_reaches_more_lock_up_to_the_cap(float kmh, float seconds, float speedSensitivity)
    {
        var k = new KeyboardDriving();
        const float dt = 1f / 60f;
        float v = kmh / 3.6f, steer = 0f;
        // Rounding matters because the float division can land just under a whole number, and
        // truncating would then lose a frame. 0.25 s gives 15 frames.
        for (int i = 0; i < (int)MathF.Round(seconds / dt); i++)
            steer = k.Step(false, false, false, true, false, false, v, dt, speedSensitivity: speedSensitivity).Steer;
        float tap = KeyboardDriving.SpeedFactor(v, speedSensitivity), cap = KeyboardDriving.HeldFactor(v, speedSensitivity);
        // Up to `TapSeconds` the wheel position is multiplied by the full reduction. Once the
        // easing time has passed too, the result sits at the cap; in between it must lie strictly
        // inside the two.
        if (seconds <= KeyboardDriving.TapSeconds) Assert.Equal(k.Steer * tap, steer, 5);
        else if (seconds >= KeyboardDriving.TapSeconds + KeyboardDriving.HoldEaseSeconds) Assert.Equal(cap, steer, 5);
        else Assert.InRange(steer, tap + 1e-3f, cap - 1e-3f);
        Assert.True(steer <= cap + 1e-6f, $"steer {steer:F3} past the held cap {cap:F3}");
        // With sensitivity 0 there is no reduction to ease off, so the steer must be full lock
        // instead.
        if (speedSensitivity > 0f) Assert.True(cap > tap * 1.1f, $"held cap {cap:F3} hardly above the tap's {tap:F3}");
        else Assert.Equal(1f, steer);

        // Let go, the wheel and the eased share come back together: the steering only falls, it never jumps.
        float last = steer;
        for (int i = 0; i < 30; i++)
        {
            float now = k.Step(false, false, false, false, false, false, v, dt, speedSensitivity: speedSensitivity).Steer;
            Assert.True(now <= last + 1e-6f, $"steering rose from {last:F3} to {now:F3} after the key was let go");
            last = now;
        }
        Assert.Equal(0f, last);
        // A leftover hold share would make the next tap stronger than a fresh one.
        Assert.Equal(0f, k.HoldEase);
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(70f)]
    public void A_key_held_through_a_bend_at_speed_settles_at_the_held_cap_without_a_swerve(float kmh)
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        while (rig.Truck.SpeedKmh < kmh) rig.Run(0.1f);
        float v = kmh / 3.6f;
        var prev = rig.Body.Velocity;
        float peak = 0f;
        // The external input keeps a steer of 0 throughout, yet the key is still expected to
        // steer: external pedals and keyboard steering combine.
        rig.Input.Hold(KeyCode.A);
        for (int i = 0; i < 180; i++)
        {
            // Holds the speed, since the steering cap depends on it: 0.3 throttle plus 0.8 for
            // each m/s missing. At 0.5 m/s too slow that is 0.7, and from about 0.9 m/s it is full
            // throttle.
            rig.Truck.SetExternalInput(Math.Clamp(0.3f + (v - rig.Truck.ForwardSpeed) * 0.8f, 0f, 1f), 0f, 0f, 0f);
            rig.Run(1f / 60f);
            // The velocity change over one frame times 60 frames a second is the acceleration. Its
            // part along the truck's right axis is the sideways pull, taken without sign so either
            // direction counts.
            var a = (rig.Body.Velocity - prev) * 60f;
            prev = rig.Body.Velocity;
            peak = MathF.Max(peak, MathF.Abs(Vector3.Dot(a, rig.Truck.Transform.Right)));
        }
        _out.WriteLine($"3 s held at {kmh} km/h: peak sideways {peak:F2} m/s², steer {rig.Truck.CurrentInput.Steer:F3}, turned {rig.Yaw:F0}°");
        // Negative because A steers left. The cap is worked out from the actual speed, which
        // wanders a little, so two decimals are enough.
        Assert.Equal(-KeyboardDriving.HeldFactor(rig.Truck.ForwardSpeed), rig.Truck.CurrentInput.Steer, 2);
        Assert.True(peak < 5f, $"peak sideways acceleration {peak:F2} m/s²");
    }

    [Fact]
    public void A_quick_tap_at_50_kmh_moves_the_truck_over_by_about_a_lane_without_a_swerve()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        while (rig.Truck.SpeedKmh < 50f) rig.Run(0.1f);
        rig.Truck.ClearExternalInput();
        rig.Truck.SetExternalInput(0.45f, 0f, 0f, 0f);
        // Half a second on the lighter throttle lets the change in pull die down before the
        // starting position and velocity are recorded.
        rig.Run(0.5f);
        float x0 = rig.Position.X;
        var prev = rig.Body.Velocity;
        float peak = 0f;
        rig.Input.Hold(KeyCode.D);
        // 18 frames are the 0.3 s tap; the 180 after it show whether the truck settles or swings
        // once the key is up.
        for (int i = 0; i < 18; i++) { rig.Run(1f / 60f); Track(); }
        rig.Input.Release(KeyCode.D);
        for (int i = 0; i < 180; i++) { rig.Run(1f / 60f); Track(); }
        float moved = rig.Position.X - x0;
        _out.WriteLine($"0.3 s tap at 50 km/h: over {moved:F2} m in 3.3 s, heading {rig.Yaw:F1}°, peak sideways {peak:F2} m/s²");
        // The truck was heading along Z, so the change in X is its sideways shift. The lower bound
        // catches a tap that does next to nothing.
        Assert.InRange(moved, 0.3f, 4.5f);
        Assert.True(peak < 2.5f, $"peak sideways acceleration {peak:F2} m/s²");

        // Shares `prev` and `peak` with the test and assumes exactly one 1/60 s frame since the
        // last call; skipping a frame would inflate the result.
        void Track()
        {
            var v = rig.Body.Velocity;
            var a = (v - prev) * 60f;
            prev = v;
            peak = MathF.Max(peak, MathF.Abs(Vector3.Dot(a, rig.Truck.Transform.Right)));
        }
    }

    [Fact]
    public void Holding_a_key_at_50_kmh_stays_under_the_sideways_pull_that_throws_a_loose_load()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        while (rig.Truck.SpeedKmh < 50f) rig.Run(0.1f);
        // The throttle is fixed here, so the speed may drift during the four seconds instead of
        // being held.
        rig.Truck.SetExternalInput(0.6f, 0f, 0f, 0f);
        rig.Input.Hold(KeyCode.A);
        var prev = rig.Body.Velocity;
        float peak = 0f;
        for (int i = 0; i < 240; i++)
        {
            rig.Run(1f / 60f);
            var v = rig.Body.Velocity;
            var a = (v - prev) * 60f;
            prev = v;
            peak = MathF.Max(peak, MathF.Abs(Vector3.Dot(a, rig.Truck.Transform.Right)));
        }
        _out.WriteLine($"4 s held at 50 km/h: peak sideways {peak:F2} m/s², turned {rig.Yaw:F0}°");
        Assert.True(peak < 5f, $"peak sideways acceleration {peak:F2} m/s²");
        // Left turns make the yaw negative. The check keeps the low sideways pull from being met
        // by a truck that barely turns.
        Assert.True(rig.Yaw < -20f, $"turned only {rig.Yaw:F0}°");
    }

    [Fact]
    public void The_pad_stick_steers_at_once_without_the_keys_easing()
    {
        var rig = TruckRig.Create();
        rig.Settle();
        rig.Input.GamepadConnected = true;
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 1f;
        // Two frames are far too short for the keys' ramp, so full steer here shows that the stick
        // bypasses it.
        rig.Run(2f / 60f);
        Assert.Equal(1f, rig.Truck.CurrentInput.Steer);
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 0f;
        rig.Input.Hold(KeyCode.D);
        rig.Run(2f / 60f);
        // The same two frames on a key give about 0.07, from 2/60 s of a 0.5 s ramp at a
        // standstill.
        Assert.InRange(rig.Truck.CurrentInput.Steer, 0.01f, 0.1f);
    }

    // The player's one dead zone (0.12 by default) is applied once, by the engine's input: a stick just past it steers
    // a little, by the button scheme and by tilt alike, instead of jumping to a larger value a second dead zone leaves.
    [Theory]
    [InlineData(false, 0.11f, 0f)]
    [InlineData(false, 0.13f, 0.01f / 0.88f)]
    [InlineData(false, -0.15f, -0.03f / 0.88f)]
    [InlineData(true, 0.13f, 0.01f / 0.88f)]
    [InlineData(true, -0.16f, -0.04f / 0.88f)]
    public void A_stick_just_past_the_dead_zone_steers_a_little(bool tilt, float stick, float expected)
    {
        var rig = TruckRig.Create();
        // Past the dead zone the remaining travel is stretched over the full range: a stick at
        // 0.13 gives (0.13 - 0.12) / (1 - 0.12), about 0.011, and 0.11 gives 0. A second dead zone
        // would change these values.
        rig.Engine.Input.StickDeadZone = 0.12f;
        var canvas = new CargoHaul.Engine.Core.GameObject(rig.Engine, "HUD");
        canvas.AddComponent<CargoHaul.Engine.UI.Canvas>();
        var controls = MobileControlsBuilder.Build(canvas);
        // Index 1 is the tilt scheme and 0 the buttons; both must pass the same stick value on to
        // the truck.
        controls.ChangeController(tilt ? 1 : 0);
        rig.Input.GamepadConnected = true;
        rig.Settle();
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftX] = stick;
        rig.Run(3f / 60f);
        Assert.Equal(expected, rig.Truck.CurrentInput.Steer, 4);
        if (tilt) Assert.Equal(expected, controls.Output.Steer, 4);
        // The wheels turn towards that small angle, not a jump.
        Assert.InRange(MathF.Abs(rig.Truck.SteerAngle), 0f, MathF.Abs(expected) * rig.Truck.MaxSteerAngle + 1e-4f);
    }
}
