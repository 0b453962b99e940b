using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigidbody on its object or an ancestor;
/// without one it is static. A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Overlaps are reported as trigger enter/exit, no contact forces.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Friction coefficient, 0 and up; two touching bodies use the larger value.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space, metres.</summary>
    public Vector3 Center { get; set; }

    public bool Enabled { get; set; } = true;

    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>A box, <see cref="Size"/> metres along the local axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>The convex hull of a point set in local space.</summary>
public sealed class ConvexHullCollider : Collider
{
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();
}

/// <summary>A static triangle mesh (roads, terrain). Triangles face where (v1 - v0) × (v2 - v0) points.</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public int[] Triangles { get; set; } = Array.Empty<int>();
}
