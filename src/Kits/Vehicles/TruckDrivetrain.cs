namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The truck's engine and automatic gearbox: a torque curve over engine speed, a few forward gears, one reverse,
/// a clutch that slips at pull-away, and a rev limiter. It turns a throttle and the driven wheels' speed into
/// the force those wheels push with. The defaults give an 8 t truck a top speed of about 85 km/h.
/// </summary>
public sealed class TruckDrivetrain
{
    private const float RadPerSecToRpm = 60f / (2f * MathF.PI);

    // Smallest wheel radius the engine speed is worked out with, metres.
    private const float MinWheelRadius = 0.05f;

    // A shift down is quicker than one up: this share of the shift time.
    private const float DownshiftTimeShare = 0.5f;

    // During a shift the engine speed dips to this share of where the road would hold it.
    private const float ShiftRpmDip = 0.85f;

    // How fast the engine speed follows its target, per second: up quickly, down more slowly, as a heavy flywheel does.
    private const float RevUpRate = 12f, RevDownRate = 6f;

    // With the engine off, below this engine speed (rpm) it has stopped.
    private const float StallRpm = 50f;

    private float _shiftTimer;

    /// <summary>Engine speed with the throttle shut, rpm.</summary>
    public float IdleRpm { get; set; } = 650f;

    /// <summary>Engine speed the clutch lets it rise to at pull-away with full throttle, rpm.</summary>
    public float LaunchRpm { get; set; } = 1300f;

    /// <summary>Governed engine speed: no torque at or above it, rpm.</summary>
    public float MaxRpm { get; set; } = 2500f;

    /// <summary>Width of the band below <see cref="MaxRpm"/> over which the governor fades the torque out, rpm.</summary>
    public float GovernorBand { get; set; } = 200f;

    /// <summary>Shift up above this engine speed, rpm.</summary>
    public float UpshiftRpm { get; set; } = 2100f;

    /// <summary>Shift down below this engine speed, rpm.</summary>
    public float DownshiftRpm { get; set; } = 1050f;

    /// <summary>Seconds without drive while a gear change is made.</summary>
    public float ShiftTime { get; set; } = 0.3f;

    /// <summary>Engine speeds of the torque curve's points, rpm, rising.</summary>
    public float[] TorqueCurveRpm { get; set; } = { 600f, 1000f, 1300f, 1700f, 2100f, 2500f };

    /// <summary>Full-throttle torque at <see cref="TorqueCurveRpm"/>, N·m.</summary>
    public float[] TorqueCurveNm { get; set; } = { 1100f, 1800f, 2000f, 1950f, 1700f, 1400f };

    /// <summary>Forward gear ratios, first gear first, each above 0.</summary>
    public float[] GearRatios { get; set; } = { 4.1f, 2.6f, 1.75f, 1.3f, 1.0f };

    /// <summary>Reverse gear ratio, above 0.</summary>
    public float ReverseRatio { get; set; } = 4.1f;

    /// <summary>Axle ratio, applied after every gear.</summary>
    public float FinalDrive { get; set; } = 5.2f;

    /// <summary>Share of the engine's torque that reaches the road, 0 to 1.</summary>
    public float Efficiency { get; set; } = 0.9f;

    /// <summary>Engine braking off the throttle, as a share of the full-throttle torque at the same engine speed, 0 to 1.</summary>
    public float EngineBrakeShare { get; set; } = 0.15f;

    /// <summary>Current gear: 1 up to the number of forward gears, or -1 for reverse.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed, rpm (0 with the engine off).</summary>
    public float Rpm { get; private set; }

    /// <summary>Engine speed between idle (0) and the governed maximum (1); 0 with the engine off.</summary>
    public float RevsNormalized => Rpm <= 0f ? 0f : Math.Clamp((Rpm - IdleRpm) / (MaxRpm - IdleRpm), 0f, 1f);

    /// <summary>Number of forward gears.</summary>
    public int ForwardGearCount => GearRatios.Length;

    /// <summary>Full-throttle engine torque at an engine speed, N·m (linear between the curve's points, flat beyond its ends).</summary>
    public float TorqueAt(float rpm)
    {
        var x = TorqueCurveRpm;
        var y = TorqueCurveNm;
        if (x.Length == 0) return 0f;
        if (rpm <= x[0]) return y[0];
        for (int i = 1; i < x.Length; i++)
        {
            if (rpm <= x[i])
            {
                float t = (rpm - x[i - 1]) / (x[i] - x[i - 1]);
                return y[i - 1] + (y[i] - y[i - 1]) * t;
            }
        }
        return y[^1];
    }

    /// <summary>Total ratio between engine and wheels in the current gear.</summary>
    public float TotalRatio => (Gear < 0 ? ReverseRatio : GearRatios[Math.Clamp(Gear, 1, GearRatios.Length) - 1]) * FinalDrive;

    /// <summary>Puts the gearbox in first (or reverse) at once, engine at idle; for a truck that starts at rest.</summary>
    public void Reset(bool reverse = false)
    {
        Gear = reverse ? -1 : 1;
        _shiftTimer = 0f;
    }

    /// <summary>
    /// Advances the engine and gearbox by one step and returns the force the driven wheels push with, newtons, in the
    /// direction of travel the gear selects; negative while the engine brakes the truck off the throttle.
    /// </summary>
    /// <param name="wheelSpeed">Rolling speed of the driven wheels, m/s; positive along the selected direction.</param>
    /// <param name="wheelRadius">Radius of the driven wheels, metres.</param>
    /// <param name="throttle">0 to 1, already zero with the engine off.</param>
    /// <param name="reverse">Reverse gear wanted.</param>
    /// <param name="running">The engine runs.</param>
    /// <param name="torqueScale">Multiplier on the engine's torque (boost), 1 normally.</param>
    /// <param name="dt">Step, seconds.</param>
    public float Step(float wheelSpeed, float wheelRadius, float throttle, bool reverse, bool running, float torqueScale, float dt)
    {
        throttle = Math.Clamp(throttle, 0f, 1f);
        if (reverse && Gear > 0 || !reverse && Gear < 0)
        {
            Gear = reverse ? -1 : 1;
            _shiftTimer = ShiftTime;
        }
        if (_shiftTimer > 0f) _shiftTimer -= dt;

        float wheelRpm = MathF.Max(0f, wheelSpeed) / MathF.Max(MinWheelRadius, wheelRadius) * RadPerSecToRpm * TotalRatio;
        if (Gear > 0 && _shiftTimer <= 0f && running)
        {
            if (wheelRpm > UpshiftRpm && Gear < GearRatios.Length)
            {
                Gear++;
                _shiftTimer = ShiftTime;
            }
            else if (wheelRpm < DownshiftRpm && Gear > 1)
            {
                Gear--;
                _shiftTimer = ShiftTime * DownshiftTimeShare;
            }
            wheelRpm = MathF.Max(0f, wheelSpeed) / MathF.Max(MinWheelRadius, wheelRadius) * RadPerSecToRpm * TotalRatio;
        }

        float target = running ? MathF.Max(wheelRpm, IdleRpm + throttle * (LaunchRpm - IdleRpm)) : 0f;
        if (_shiftTimer > 0f && running) target = MathF.Max(IdleRpm, target * ShiftRpmDip);
        float rate = target > Rpm ? RevUpRate : RevDownRate;
        Rpm += (target - Rpm) * MathF.Min(1f, rate * dt);
        if (!running && Rpm < StallRpm) Rpm = 0f;

        if (!running || _shiftTimer > 0f) return 0f;
        float governor = Math.Clamp((MaxRpm - wheelRpm) / MathF.Max(1f, GovernorBand), 0f, 1f);
        float drive = throttle > 0f ? TorqueAt(MathF.Max(wheelRpm, LaunchRpm)) * throttle * torqueScale * governor : 0f;
        // Off the throttle (or spun past the governor) the engine holds the truck back, once the clutch is in.
        float overrun = wheelRpm > MaxRpm ? 1f : 1f - throttle;
        float engineBrake = wheelRpm > IdleRpm ? EngineBrakeShare * TorqueAt(wheelRpm) * overrun : 0f;
        float torque = drive - engineBrake;
        return torque * TotalRatio * Efficiency / MathF.Max(MinWheelRadius, wheelRadius);
    }
}
