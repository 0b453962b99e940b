using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Finds which colliders overlap which triggers after each step and reports the changes. Each trigger shape is tested
/// against the shapes of every dynamic or kinematic body (bounding boxes first, then an exact overlap test), and a
/// moving trigger also against static shapes; static against static is never reported. Sleeping bodies still count,
/// so a body at rest inside a volume stays inside. Everything is sampled once per step: a very fast small body can
/// cross a thin volume between two steps unseen.
/// <para>A body with several colliders counts once per trigger: it enters with the first of its colliders that
/// overlaps and leaves when the last one stops, so a truck of several boxes drives into a volume once.</para>
/// </summary>
internal sealed class TriggerTracker
{
    // Sized for a busy level from the start: tables that grow during play allocate.
    private Dictionary<(Collider Trigger, object Other), ColliderPair> _previous = new(256);
    private Dictionary<(Collider Trigger, object Other), ColliderPair> _current = new(256);
    // A moving trigger over the road meets hundreds of its triangles at once.
    private readonly List<IDynamicTreeProxy> _proxies = new(1024);

    public void Update(BodyRegistry bodies, World world, PhysicsEvents events)
    {
        _current.Clear();
        var moving = bodies.Moving;
        var statics = bodies.Statics;
        bool anyTrigger = false;
        for (int i = 0; i < moving.Count && !anyTrigger; i++) anyTrigger = moving[i].TriggerShapes.Count > 0;
        for (int i = 0; i < statics.Count && !anyTrigger; i++) anyTrigger = statics[i].TriggerShapes.Count > 0;
        if (anyTrigger)
        {
            for (int i = 0; i < moving.Count; i++) RefreshBounds(moving[i]);
            for (int i = 0; i < moving.Count; i++) Scan(moving[i], moving, world);
            for (int i = 0; i < statics.Count; i++) Scan(statics[i], moving, world);
        }
        if (_previous.Count == 0 && _current.Count == 0) return;

        foreach (var pair in _previous)
            if (!_current.ContainsKey(pair.Key)) events.TriggerExit(pair.Value.A, pair.Value.B);
        foreach (var pair in _current)
            if (!_previous.ContainsKey(pair.Key)) events.TriggerEnter(pair.Value.A, pair.Value.B);
        (_previous, _current) = (_current, _previous);
    }

    private void Scan(BodyBinding owner, List<BodyBinding> moving, World world)
    {
        var triggers = owner.TriggerShapes;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var box = trigger.WorldBoundingBox;
            var collider = ((IColliderShape)trigger).Collider;
            for (int m = 0; m < moving.Count; m++)
            {
                var other = moving[m];
                if (other == owner || JBoundingBox.Disjoint(box, other.Bounds) || !Reports(collider, other)) continue;
                var shapes = other.Body.Shapes;
                for (int s = 0; s < shapes.Count; s++) Test(trigger, owner.Body, shapes[s], box);
            }
            if (owner.IsStatic) continue;
            // A moving trigger also meets static colliders, found through the world's tree.
            _proxies.Clear();
            var sink = new ProxyListSink(_proxies);
            world.DynamicTree.Query(ref sink, box);
            for (int p = 0; p < _proxies.Count; p++)
            {
                if (_proxies[p] is not RigidBodyShape shape || shape.RigidBody.MotionType != MotionType.Static) continue;
                if (!collider.TriggerReports(((IColliderShape)shape).Collider.GameObject.Tag)) continue;
                Test(trigger, owner.Body, shape, box);
            }
        }
    }

    private void Test(RigidBodyShape trigger, RigidBody triggerBody, RigidBodyShape shape, in JBoundingBox box)
    {
        if (ReferenceEquals(trigger, shape) || JBoundingBox.Disjoint(box, shape.WorldBoundingBox)) return;
        var a = ((IColliderShape)trigger).Collider;
        var b = ((IColliderShape)shape).Collider;
        var body = shape.RigidBody;
        // A moving body is one participant however many colliders it has; a static collider is one on its own.
        var key = (a, body.MotionType == MotionType.Static ? (object)b : body);
        if (_current.ContainsKey(key)) return;
        JQuaternion qa = triggerBody.Orientation, qb = body.Orientation;
        JVector pa = triggerBody.Position, pb = body.Position;
        if (NarrowPhase.Overlap(trigger, shape, qa, qb, pa, pb)) _current.Add(key, new ColliderPair(a, b));
    }

    /// <summary>
    /// Whether the trigger tests this body: with tags set, only a body with a collider on such an object, and then
    /// all of its shapes as before, so which of its colliders enters first does not change.
    /// </summary>
    private static bool Reports(Collider trigger, BodyBinding other)
    {
        if (trigger.TriggerTags == null) return true;
        var colliders = other.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (trigger.TriggerReports(colliders[i].GameObject.Tag)) return true;
        return false;
    }

    private static void RefreshBounds(BodyBinding b)
    {
        var shapes = b.Body.Shapes;
        if (shapes.Count == 0)
        {
            b.Bounds = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
            return;
        }
        // A riding body is out of the broad phase, which would otherwise have brought its boxes up to date.
        if (b.Carrier != null)
            for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox();
        var bounds = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) bounds = JBoundingBox.CreateMerged(bounds, shapes[i].WorldBoundingBox);
        b.Bounds = bounds;
    }
}
