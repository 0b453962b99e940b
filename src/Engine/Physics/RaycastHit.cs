using System.Numerics;

namespace CargoHaul.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Metres from the ray's origin.</summary>
    public float Distance;
    public Collider? Collider;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
