namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// Turns on/off keys into pedals and steering a person can hold. Steering moves towards full lock at a steady
/// rate while a key is held and springs back faster when it is let go; the throttle and brake ease in and out the
/// same way. The steering a held key asks for also falls with speed, so a short press at road speed moves the
/// truck over by a lane rather than swerving it. A key held on past a tap eases part of that reduction off, so a
/// key held through a bend at road speed takes the bend; the eased share is capped where the sideways pull stays
/// below what shifts a load on the bed. Analogue devices (sticks, triggers) do not pass through here.
/// </summary>
public sealed class KeyboardDriving
{
    /// <summary>
    /// Seconds a held steering key takes to reach full lock at steering sensitivity 1. Quick enough that the truck
    /// answers a key within a moment (a slower wheel had players running wide and then over-correcting); how far a
    /// held key turns the wheel at speed is still capped by <see cref="SpeedFactor"/>.
    /// </summary>
    public const float SteerRampSeconds = 0.5f;

    /// <summary>Seconds the steering takes to come back from full lock to the centre once the key is let go.</summary>
    public const float SteerReturnSeconds = 0.3f;

    /// <summary>Seconds from no throttle to full throttle, and back down to none.</summary>
    public const float ThrottleRiseSeconds = 0.5f, ThrottleFallSeconds = 0.2f;

    /// <summary>Seconds from no brake to full brake, and back down to none.</summary>
    public const float BrakeRiseSeconds = 0.35f, BrakeFallSeconds = 0.15f;

    /// <summary>
    /// At speed sensitivity 1 a held key asks for 1 / (1 + (v / this)²) of the truck's lock at speed v (m/s):
    /// about a third at 50 km/h, where the truck's own lock would otherwise throw loose cargo off.
    /// </summary>
    public const float SpeedReference = 10f;

    /// <summary>
    /// Seconds a steering key may be held and still count as a tap: until then the speed reduction stands in full,
    /// so a tap at speed is as gentle as ever.
    /// </summary>
    public const float TapSeconds = 0.3f;

    /// <summary>Seconds of holding past a tap over which the speed reduction eases off to <see cref="HeldSpeedShare"/>.</summary>
    public const float HoldEaseSeconds = 1f;

    /// <summary>
    /// Share of the speed reduction left once a key has been held long enough: the held key then steers as if the
    /// "less steering at speed" setting were this much of what it is. At the default setting a held key pulls the
    /// truck sideways at about 0.36 g at 50 to 70 km/h (0.30 g before the ease), enough for the tightest bends of
    /// the first levels at 50 km/h; the loads first shift on the bed at about 0.4 g.
    /// </summary>
    public const float HeldSpeedShare = 0.7f;

    private float _steer, _throttle, _brake;
    private float _held, _ease;

    /// <summary>The ramped steering, -1 (full left) to 1 (full right), before the speed reduction.</summary>
    public float Steer => _steer;

    /// <summary>The ramped throttle, 0 to 1.</summary>
    public float Throttle => _throttle;

    /// <summary>The ramped brake, 0 to 1.</summary>
    public float Brake => _brake;

    /// <summary>How far the speed reduction has eased off for the key held now, 0 (a tap) to 1 (held long enough).</summary>
    public float HoldEase => _ease;

    /// <summary>Back to rest: no steering, no pedals.</summary>
    public void Reset() => _steer = _throttle = _brake = _held = _ease = 0f;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds with the given keys held. Returns the input to drive with: pedals
    /// 0 to 1, steer -1 to 1 already reduced for <paramref name="speed"/> (m/s). Handbrake and boost pass straight through.
    /// </summary>
    /// <param name="steeringSensitivity">How quickly a held key turns the wheel; 1 is the default, clamped to 0.25..3.</param>
    /// <param name="speedSensitivity">How much the steering of a held key falls with speed; 0 not at all, 1 the default, clamped to 0..3.</param>
    public DriveInput Step(bool throttle, bool brake, bool left, bool right, bool handbrake, bool boost,
        float speed, float dt, float steeringSensitivity = 1f, float speedSensitivity = 1f)
    {
        if (!(dt > 0f)) dt = 0f;
        float sens = Math.Clamp(float.IsFinite(steeringSensitivity) ? steeringSensitivity : 1f, 0.25f, 3f);
        float target = (right ? 1f : 0f) - (left ? 1f : 0f);
        // Back towards the centre at the faster return rate (also when the other key is pressed), then out at the ramp rate.
        if (target == 0f || _steer != 0f && MathF.Sign(_steer) != MathF.Sign(target))
        {
            _steer = Toward(_steer, 0f, dt / SteerReturnSeconds);
            // The ease goes back with the wheel, so letting go never makes the steering jump.
            _held = 0f;
            _ease = Toward(_ease, 0f, dt / SteerReturnSeconds);
        }
        else
        {
            _steer = Toward(_steer, target, sens / SteerRampSeconds * dt);
            _held += dt;
            if (_held > TapSeconds) _ease = Toward(_ease, 1f, dt / HoldEaseSeconds);
        }

        _throttle = Toward(_throttle, throttle ? 1f : 0f, (throttle ? 1f / ThrottleRiseSeconds : 1f / ThrottleFallSeconds) * dt);
        _brake = Toward(_brake, brake ? 1f : 0f, (brake ? 1f / BrakeRiseSeconds : 1f / BrakeFallSeconds) * dt);

        return new DriveInput(_throttle, _brake, _steer * HeldFactor(speed, speedSensitivity, _ease), handbrake ? 1f : 0f, boost ? 1f : 0f);
    }

    /// <summary>
    /// Share of the lock a key asks for at <paramref name="speed"/> m/s once the speed reduction has eased off by
    /// <paramref name="ease"/> (0 a tap, as <see cref="SpeedFactor"/>; 1 held long enough, the most a held key gets).
    /// </summary>
    public static float HeldFactor(float speed, float speedSensitivity = 1f, float ease = 1f)
    {
        float s = Math.Clamp(float.IsFinite(speedSensitivity) ? speedSensitivity : 1f, 0f, 3f);
        float e = Math.Clamp(float.IsFinite(ease) ? ease : 0f, 0f, 1f);
        return SpeedFactor(speed, s * (1f - (1f - HeldSpeedShare) * e));
    }

    /// <summary>Share of the lock a held key asks for at <paramref name="speed"/> m/s, 0 to 1.</summary>
    public static float SpeedFactor(float speed, float speedSensitivity = 1f)
    {
        float s = Math.Clamp(float.IsFinite(speedSensitivity) ? speedSensitivity : 1f, 0f, 3f);
        float v = float.IsFinite(speed) ? MathF.Abs(speed) / SpeedReference : 0f;
        return 1f / (1f + s * v * v);
    }

    private static float Toward(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
