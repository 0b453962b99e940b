using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Finds pairs of solid colliders of different bodies (at least one dynamic) that started touching in the last step
/// and reports each new pair once, with its contact points, until the two part again.
/// </summary>
internal sealed class ContactTracker
{
    // A contact counts as touching when the solver pushed on it or the surfaces are this close, metres.
    private const float TouchSlop = 0.005f;

    // Sized for a busy level from the start: sets that grow during play allocate.
    private HashSet<long> _previous = new(1024);
    private HashSet<long> _current = new(1024);
    // Collisions handed to behaviours, used again from one step to the next (a step's are all delivered within it).
    private readonly List<Collision> _pool = new(64);
    private int _poolUsed;

    public ContactTracker()
    {
        for (int i = 0; i < 64; i++) _pool.Add(new Collision());
    }
    private readonly List<(Collider A, Collider B, BodyBinding BodyA, BodyBinding BodyB)> _started = new(64);
    private readonly List<ContactPoint> _points = new(64);

    public void Update(BodyRegistry bodies, PhysicsEvents events)
    {
        _current.Clear();
        _started.Clear();
        _poolUsed = 0;
        var moving = bodies.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var binding = moving[i];
            var body = binding.Body;
            if (body.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in body.Contacts)
            {
                var body1 = arbiter.Body1;
                var body2 = arbiter.Body2;
                var other = body1 == body ? body2 : body1;
                // Two dynamic bodies share the arbiter: look at it from its first body only.
                if (other.MotionType == MotionType.Dynamic && body1 != body) continue;
                ref var data = ref arbiter.Handle.Data;
                if (!AnyTouching(ref data, body1.Position, body2.Position)) continue;
                if (body1.Tag is not BodyBinding b1 || body2.Tag is not BodyBinding b2) continue;
                var c1 = b1.ColliderOf(data.Key.Key1);
                var c2 = b2.ColliderOf(data.Key.Key2);
                if (c1 == null || c2 == null || c1 == c2) continue;
                long key = ColliderPair.KeyOf(c1, c2);
                if (_current.Add(key) && !_previous.Contains(key)) _started.Add((c1, c2, b1, b2));
            }
        }
        for (int i = 0; i < _started.Count; i++) Report(_started[i].A, _started[i].B, _started[i].BodyA, _started[i].BodyB, events);
        _started.Clear();
        (_previous, _current) = (_current, _previous);
    }

    private void Report(Collider a, Collider b, BodyBinding bodyA, BodyBinding bodyB, PhysicsEvents events)
    {
        // Points are gathered (normals towards a) from every arbiter of the pair: a box on a mesh touches several triangles.
        _points.Clear();
        var search = bodyA.Body.MotionType == MotionType.Dynamic ? bodyA : bodyB;
        foreach (var arbiter in search.Body.Contacts)
        {
            if (arbiter.Body1.Tag is not BodyBinding b1 || arbiter.Body2.Tag is not BodyBinding b2) continue;
            ref var data = ref arbiter.Handle.Data;
            var c1 = b1.ColliderOf(data.Key.Key1);
            var c2 = b2.ColliderOf(data.Key.Key2);
            bool same = c1 == a && c2 == b;
            if (!same && !(c1 == b && c2 == a)) continue;
            JVector p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
            uint mask = data.UsageMask;
            Collect(ref data.Contact0, mask, 0, p1, p2, same);
            Collect(ref data.Contact1, mask, 1, p1, p2, same);
            Collect(ref data.Contact2, mask, 2, p1, p2, same);
            Collect(ref data.Contact3, mask, 3, p1, p2, same);
        }
        if (_points.Count == 0) return;
        var at = _points[0].Point;
        var relative = bodyB.PointVelocityBeforeStep(at) - bodyA.PointVelocityBeforeStep(at);
        var forA = Take();
        var forB = Take();
        var pointsA = forA.Reuse(b, relative);
        var pointsB = forB.Reuse(a, -relative);
        for (int i = 0; i < _points.Count; i++)
        {
            var p = _points[i];
            pointsA.Add(p);
            pointsB.Add(p with { Normal = -p.Normal });
        }
        events.CollisionEnter(a, forA);
        events.CollisionEnter(b, forB);
    }

    private Collision Take()
    {
        if (_poolUsed == _pool.Count) _pool.Add(new Collision());
        return _pool[_poolUsed++];
    }

    private void Collect(ref ContactData.Contact c, uint mask, int index, in JVector p1, in JVector p2, bool aIsFirst)
    {
        if (!Touching(ref c, mask, index, p1, p2)) return;
        Vector3 onFirst = p1 + c.RelativePosition1;
        Vector3 onSecond = p2 + c.RelativePosition2;
        Vector3 normal = c.Normal;
        float penetration = Vector3.Dot(normal, onFirst - onSecond);
        // The world's normal points from the first body into the second; ours points towards the side told.
        var towardsA = aIsFirst ? -normal : normal;
        _points.Add(new ContactPoint((onFirst + onSecond) * 0.5f, towardsA, -penetration));
    }

    private static bool AnyTouching(ref ContactData data, in JVector p1, in JVector p2)
    {
        uint mask = data.UsageMask;
        return Touching(ref data.Contact0, mask, 0, p1, p2) || Touching(ref data.Contact1, mask, 1, p1, p2)
            || Touching(ref data.Contact2, mask, 2, p1, p2) || Touching(ref data.Contact3, mask, 3, p1, p2);
    }

    private static bool Touching(ref ContactData.Contact c, uint mask, int index, in JVector p1, in JVector p2)
    {
        // Low four bits: contacts still held; the next four: contacts the solver worked on during the step.
        if ((mask & (0x11u << index)) == 0) return false;
        if (c.Impulse > 0f) return true;
        var onFirst = p1 + c.RelativePosition1;
        var onSecond = p2 + c.RelativePosition2;
        return JVector.Dot(c.Normal, onFirst - onSecond) > -TouchSlop;
    }
}
