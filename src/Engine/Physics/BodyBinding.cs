using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// One physics-world body and the scene objects behind it: a rigidbody and the colliders on its object and
/// children, or a single static collider.
/// </summary>
internal sealed class BodyBinding
{
    // Which collider each shape came from, for bodies of several colliders: a few entries, searched in order (a
    // table lookup here is the first of its kind in a drive and allocates).
    private ulong[] _shapeIds = [];
    private Collider[] _shapeColliders = [];
    private int _shapeCount = -1;

    public BodyBinding(RigidBody body, Rigidbody? rigidbody, GameObject owner)
    {
        Body = body;
        Rigidbody = rigidbody;
        Owner = owner;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>Null for the body of a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The object whose transform the body follows or drives.</summary>
    public GameObject Owner { get; }

    public bool IsStatic => Rigidbody == null;

    public readonly List<Collider> Colliders = new(2);
    public readonly List<RigidBodyShape> TriggerShapes = new(0);

    /// <summary>Index in the world's moving or static list.</summary>
    public int ListIndex;

    /// <summary>The owner's parent when the body was built; a new parent means building it again.</summary>
    public GameObject? ParentAtBuild;

    /// <summary>How many rigidbodies sit on the owner's ancestors (cargo with a body of its own on a truck: 1).</summary>
    public int Depth;

    /// <summary>The owner's <see cref="Transform.Version"/> when body and transform last agreed.</summary>
    public int TransformVersion;

    /// <summary>Centre of mass seen from the owner's origin, in the body's frame, metres.</summary>
    public Vector3 ComOffset;

    /// <summary>While this body rides on another (held where it sits on it): the carrier's binding; otherwise null.</summary>
    public BodyBinding? Carrier;

    /// <summary>The joint that holds a riding body on its carrier.</summary>
    public WeldJoint? RideJoint;

    /// <summary>Set when the body's colliders differ in friction or restitution.</summary>
    public bool MixedMaterial;

    /// <summary>Set by <see cref="Physics.Rigidbody.Position"/>: jump to the transform instead of sweeping there.</summary>
    public bool TeleportPending;

    // Where a kinematic body was sent this step, to leave it exactly there.
    public bool HasKinematicTarget;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;

    // The pose last written to the owner's transform.
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    // Motion just before the step, for the relative velocity of new collisions.
    public Vector3 PreVelocity;
    public Vector3 PreAngularVelocity;
    public Vector3 PrePosition;

    // Union of the shapes' boxes, refreshed after each step while triggers exist.
    public JBoundingBox Bounds;

    /// <summary>The collider a shape of this body was built from; null for a shape that left the body.</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (_shapeCount < 0) return Colliders.Count > 0 ? Colliders[0] : null;
        var ids = _shapeIds;
        for (int i = 0; i < _shapeCount; i++)
            if (ids[i] == shapeId) return _shapeColliders[i];
        return null;
    }

    /// <summary>Room for the shape index of a body to come, so building it when the body shows makes nothing new.</summary>
    public void ReserveIndex(int colliders, int shapes, int triggerShapes)
    {
        TriggerShapes.EnsureCapacity(triggerShapes);
        if (colliders > 1) ReserveOwners(shapes);
    }

    /// <summary>Call after the colliders' shapes were rebuilt.</summary>
    public void IndexShapes()
    {
        TriggerShapes.Clear();
        bool several = Colliders.Count > 1;
        if (several)
        {
            int shapes = 0;
            for (int i = 0; i < Colliders.Count; i++) shapes += Colliders[i].Shapes.Count;
            ReserveOwners(shapes);
        }
        _shapeCount = several ? 0 : -1;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                if (c.IsTrigger) TriggerShapes.Add(shape);
                if (!several) continue;
                _shapeIds[_shapeCount] = shape.ShapeId;
                _shapeColliders[_shapeCount++] = c;
            }
        }
        // Nothing kept alive that left the body.
        for (int i = Math.Max(_shapeCount, 0); i < _shapeColliders.Length && _shapeColliders[i] != null; i++) _shapeColliders[i] = null!;
    }

    private void ReserveOwners(int shapes)
    {
        if (_shapeIds.Length >= shapes) return;
        Array.Resize(ref _shapeIds, shapes);
        Array.Resize(ref _shapeColliders, shapes);
    }

    public Vector3 PointVelocityBeforeStep(Vector3 point) =>
        PreVelocity + Vector3.Cross(PreAngularVelocity, point - PrePosition);
}
