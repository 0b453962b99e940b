using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(TriangleMesh mesh, int index, Collider collider) : base(mesh, index)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }
    public bool IsTrigger { get; }
}
