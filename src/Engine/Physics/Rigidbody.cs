using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Physics;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>A body moved by the physics world; its colliders are on its object and the object's children.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Kilograms, above 0.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag: each step velocity × 1/(1 + drag·dt). 0 and up.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, same rule as <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>A kinematic body is not moved by forces; it stays where it is unless its transform is moved.</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Stops rotation about all axes.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Centre of mass in the object's local space, metres.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Keeps the body awake at rest (the player's truck).</summary>
    public bool NeverSleep { get; set; }

    /// <summary>m/s, world space.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>rad/s, world space.</summary>
    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity;
}
