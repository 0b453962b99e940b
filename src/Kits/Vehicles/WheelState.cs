using System.Numerics;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// One wheel as <see cref="WheelStep"/> sees it: its set-up, what its ray found this step, and the state the step
/// works out (and carries to the next step). World space, metres, newtons, m/s.
/// </summary>
public struct WheelState
{
    // Set-up.

    /// <summary>Tyre radius, metres.</summary>
    public float Radius;

    /// <summary>Suspension travel from the mount to the wheel centre at full extension, metres.</summary>
    public float RestLength;

    /// <summary>Turns with the steering.</summary>
    public bool Steered;

    /// <summary>Takes engine power.</summary>
    public bool Driven;

    /// <summary>Locks when the handbrake is pulled.</summary>
    public bool LocksOnHandbrake;

    /// <summary>Index of the wheel on the other end of this axle (anti-roll pair), or -1.</summary>
    public int AxlePartner;

    // What the ray from the mount down the truck's up axis found.

    /// <summary>The ray hit ground within <see cref="RestLength"/> + <see cref="Radius"/>.</summary>
    public bool Grounded;

    /// <summary>From the mount to the ground, metres.</summary>
    public float HitDistance;

    /// <summary>Where the tyre meets the ground.</summary>
    public Vector3 ContactPoint;

    /// <summary>The ground's normal as the ray reported it (any length; a zero one counts as the truck's up).</summary>
    public Vector3 HitNormal;

    /// <summary>The ground collider's own friction.</summary>
    public float GroundFriction;

    /// <summary>The body's velocity at the contact point, less the ground's own there when the ground moves.</summary>
    public Vector3 PointVelocity;

    // Worked out by the step.

    /// <summary>The ground's unit normal under the tyre.</summary>
    public Vector3 ContactNormal;

    /// <summary>How far the spring is pushed in, metres, 0 in the air.</summary>
    public float Compression;

    /// <summary>Mount to wheel centre, metres.</summary>
    public float SpringLength;

    /// <summary>The anti-roll bar's push on this wheel, newtons (negative pulls the body down on this side).</summary>
    public float AntiRollForce;

    /// <summary>Load carried by the tyre, newtons, 0 and up.</summary>
    public float Load;

    /// <summary>Sideways sliding speed over the ground, m/s.</summary>
    public float SideSlip;

    /// <summary>Steering angle of the wheel, degrees (kept from the last grounded step while in the air).</summary>
    public float SteerAngle;

    /// <summary>Tyre's rolling speed along its heading, m/s (0 when locked; kept while in the air).</summary>
    public float RollSpeed;

    /// <summary>The tyre's force on the body at <see cref="ContactPoint"/>, newtons; zero in the air.</summary>
    public Vector3 Force;
}
