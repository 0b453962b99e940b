using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>A convex collider's shape, placed in its body's frame (offset, rotation and scale).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix transform, Collider collider)
        : base(shape, translation, transform)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }
    public bool IsTrigger { get; }
}
