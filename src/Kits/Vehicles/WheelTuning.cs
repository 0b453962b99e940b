namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The suspension and tyre constants of one truck, as <see cref="WheelStep"/> reads them. <see cref="TruckController"/>
/// fills it from its own settings every step; a test builds one directly.
/// </summary>
public readonly record struct WheelTuning
{
    /// <summary>Spring rate of each wheel, N/m.</summary>
    public float SpringStiffness { get; init; }

    /// <summary>Damping of each wheel, N·s/m.</summary>
    public float DamperStiffness { get; init; }

    /// <summary>Anti-roll bar rate of each axle, newtons per metre of difference between its two springs.</summary>
    public float AntiRollStiffness { get; init; }

    /// <summary>Friction coefficient under a tyre per unit of the ground's friction.</summary>
    public float TyreGrip { get; init; }

    /// <summary>Highest friction coefficient a tyre reaches on any ground.</summary>
    public float MaxFriction { get; init; }

    /// <summary>Slip angle at which sideways grip peaks, degrees.</summary>
    public float PeakSlipAngle { get; init; }

    /// <summary>Share of a wheel's sliding speed that its grip cancels in one step at low speed, 0 to 1.</summary>
    public float GripResponse { get; init; }

    /// <summary>Rolling resistance, newtons per newton of tyre load.</summary>
    public float RollingResistance { get; init; }

    /// <summary>Brake force of all wheels together at full brake, newtons.</summary>
    public float BrakeForce { get; init; }

    /// <summary>Share of their sideways grip that handbraked (locked) wheels keep, 0 to 1.</summary>
    public float HandbrakeSideGrip { get; init; }
}
