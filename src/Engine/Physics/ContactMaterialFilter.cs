using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Smooths contacts on triangle edges, and gives contacts of bodies whose colliders differ in friction or bounce
/// the values of the two colliders actually touching (the larger of each), instead of the bodies' largest.
/// </summary>
internal sealed class ContactMaterialFilter : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly World _world;

    public ContactMaterialFilter(World world) => _world = world;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA.RigidBody.Tag is BodyBinding { MixedMaterial: true } || shapeB.RigidBody.Tag is BodyBinding { MixedMaterial: true })
        {
            var first = shapeA.ShapeId < shapeB.ShapeId ? shapeA : shapeB;
            var second = ReferenceEquals(first, shapeA) ? shapeB : shapeA;
            // Same id order as the world uses for its own arbiters, so this finds (or makes) that arbiter.
            _world.GetOrCreateArbiter(first.ShapeId, second.ShapeId, first.RigidBody, second.RigidBody, out Arbiter arbiter);
            var a = ((IColliderShape)shapeA).Collider;
            var b = ((IColliderShape)shapeB).Collider;
            ref var data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(a.Friction, b.Friction);
            data.Restitution = MathF.Max(a.Restitution, b.Restitution);
        }
        return true;
    }
}
