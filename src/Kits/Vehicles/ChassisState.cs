using System.Numerics;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// What <see cref="WheelStep"/> needs of the truck's body and controls for one physics step: all world space.
/// </summary>
public readonly record struct ChassisState
{
    /// <summary>The body's mass, kg, above 0.</summary>
    public float Mass { get; init; }

    /// <summary>The truck's heading (its local +z), unit length.</summary>
    public Vector3 Forward { get; init; }

    /// <summary>The truck's up axis (its local +y), unit length: the wheels' rays point the other way.</summary>
    public Vector3 Up { get; init; }

    /// <summary>Gravity acting on the body, m/s² (zero when the body ignores gravity).</summary>
    public Vector3 Gravity { get; init; }

    /// <summary>Front-wheel steering angle, degrees, positive to the right.</summary>
    public float SteerAngle { get; init; }

    /// <summary>Push of all driven wheels together along the heading, newtons, negative in reverse.</summary>
    public float DriveForce { get; init; }

    /// <summary>Service brake, 0 to 1.</summary>
    public float Brake { get; init; }

    /// <summary>The handbrake is pulled: wheels that lock on it stop turning.</summary>
    public bool Handbrake { get; init; }

    /// <summary>The brakes hold the truck at a standstill: each tyre gives whatever stops it rolling.</summary>
    public bool Holding { get; init; }
}
