using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    // How far outside a triangle (in barycentric units) a ray still counts as hitting it.
    private const float EdgeTolerance = 1e-5f;

    public ColliderTriangle(TriangleMesh mesh, int index, Collider collider) : base(mesh, index)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }
    public bool IsTrigger { get; }

    /// <summary>
    /// A one-sided ray test that also hits the shared edges and corners of neighbouring triangles: the stock test
    /// let a ray through the diagonal of a ground quad, which dropped wheel rays through the road.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA];
        var e1 = vertices[tri.IndexB] - a;
        var e2 = vertices[tri.IndexC] - a;
        var n = e1 % e2;
        float facing = -JVector.Dot(direction, n);
        if (!(facing > 0f)) return false;
        var fromA = origin - a;
        float t = JVector.Dot(fromA, n) / facing;
        if (t < 0f) return false;
        var p = fromA + t * direction;
        float d00 = JVector.Dot(e1, e1), d01 = JVector.Dot(e1, e2), d11 = JVector.Dot(e2, e2);
        float d20 = JVector.Dot(p, e1), d21 = JVector.Dot(p, e2);
        float det = d00 * d11 - d01 * d01;
        if (!(det > 0f)) return false;
        float v = (d11 * d20 - d01 * d21) / det;
        float w = (d00 * d21 - d01 * d20) / det;
        if (v < -EdgeTolerance || w < -EdgeTolerance || v + w > 1f + EdgeTolerance) return false;
        normal = n * (1f / n.Length());
        lambda = t;
        return true;
    }
}
