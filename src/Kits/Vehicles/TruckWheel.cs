using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// One ray-cast wheel of a truck: where its suspension is mounted, how big it is, whether it steers and drives,
/// and the object that shows it. The controller fills in the run-time state (contact, compression, spin) every step.
/// </summary>
public sealed class TruckWheel
{
    /// <summary>
    /// Top of the suspension travel in the truck's local space, metres. The ray starts here and points down the truck's
    /// up axis. At rest the wheel centre sits <see cref="SuspensionRestLength"/> minus the sag below it, the sag being the
    /// wheel's share of the weight over <see cref="TruckController.SpringStiffness"/> (about 0.15 m for 8 t on six wheels):
    /// to show a wheel at a modelled centre c, mount it at c + up × (rest length − sag).
    /// </summary>
    public Vector3 LocalPosition { get; set; }

    /// <summary>Tyre radius, metres, above 0.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Suspension travel from the mount to the wheel centre at full extension, metres, above 0.</summary>
    public float SuspensionRestLength { get; set; } = 0.5f;

    /// <summary>Turns with the steering.</summary>
    public bool Steered { get; set; }

    /// <summary>Takes engine power.</summary>
    public bool Driven { get; set; }

    /// <summary>Locked by the handbrake; when not set explicitly, every wheel that does not steer.</summary>
    public bool? Handbraked { get; set; }

    /// <summary>The wheel's picture: placed at the wheel centre, turned with the steering and spun as it rolls. May be null.</summary>
    public GameObject? Visual { get; set; }

    /// <summary>Turn the visual half a revolution about its up axis (right-hand wheels modelled as left-hand ones).</summary>
    public bool MirrorVisual { get; set; }

    // Run-time state, written by the controller.

    /// <summary>Touching the ground in the last physics step.</summary>
    public bool IsGrounded => State.Grounded;

    /// <summary>How far the spring is pushed in, metres, 0 to <see cref="SuspensionRestLength"/> + <see cref="Radius"/>.</summary>
    public float Compression => State.Compression;

    /// <summary>Where the tyre meets the ground (world space), valid while grounded.</summary>
    public Vector3 ContactPoint => State.ContactPoint;

    /// <summary>The ground's surface normal under the tyre (world space), valid while grounded.</summary>
    public Vector3 ContactNormal => State.ContactNormal;

    /// <summary>The collider under the tyre, or null in the air.</summary>
    public Collider? GroundCollider { get; internal set; }

    /// <summary>Load carried by the tyre in the last step, newtons, 0 and up.</summary>
    public float Load => State.Load;

    /// <summary>Sideways sliding speed of the tyre over the ground, m/s (positive to the truck's right).</summary>
    public float SideSlip => State.SideSlip;

    /// <summary>Steering angle of this wheel, degrees, positive to the right.</summary>
    public float SteerAngle => State.SteerAngle;

    /// <summary>Roll angle of the tyre, degrees, 0 to 360.</summary>
    public float SpinAngle { get; internal set; }

    internal bool LocksOnHandbrake => Handbraked ?? !Steered;

    /// <summary>Index of the wheel on the other end of this axle (anti-roll pair), or -1.</summary>
    internal int AxlePartner = -1;

    /// <summary>What the last suspension and tyre step worked out for this wheel (<see cref="WheelStep"/>).</summary>
    internal WheelState State;

    internal float SpringLength => State.SpringLength;
    internal float AntiRollForce => State.AntiRollForce;
    internal float RollSpeed => State.RollSpeed;
}
