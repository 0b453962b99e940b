using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// A static triangle mesh (roads, terrain) in local space. Triangles are one-sided: each collides only from the side
/// that (v1 - v0) × (v2 - v0) points to, the same winding as a render mesh's front face. For ground, wind each
/// triangle so that the cross product points up, e.g. v0 = (0, 0, 0), v1 = (0, 0, 1), v2 = (1, 0, 0).
/// Rays and bodies coming from the back pass through. A mesh collider under a rigidbody is left out (with a logged
/// error): moving bodies need convex colliders. Triangles with no area are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>Vertex positions in metres, local space. Assign again after changing the array's contents.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _vertices = value;
            Changed();
            if (IsAttached) Engine.Physics.Bodies.PrebuildAhead(this);
        }
    }

    /// <summary>Three vertex indices per triangle. Assign again after changing the array's contents.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _triangles = value;
            Changed();
            if (IsAttached) Engine.Physics.Bodies.PrebuildAhead(this);
        }
    }

    internal override string? Problem()
    {
        if (_triangles.Length % 3 != 0) return $"the triangle list has {_triangles.Length} indices, not a multiple of 3";
        for (int i = 0; i < _triangles.Length; i++)
        {
            int t = _triangles[i];
            if ((uint)t >= (uint)_vertices.Length)
                return $"index {i} of the triangle list is {t}, outside the {_vertices.Length} vertices";
        }
        for (int i = 0; i < _vertices.Length; i++)
        {
            var v = _vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return $"vertex {i} is not finite";
        }
        return null;
    }

    internal override RigidBodyShape? CreateConvexShape() => null;

    /// <summary>Its physics mesh when the registry built it ahead of the body; taken (and dropped) by the build.</summary>
    internal PrebuiltMesh? Prebuilt;
}
