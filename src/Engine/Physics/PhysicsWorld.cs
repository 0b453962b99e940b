using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// The physics world of one engine. Each fixed step the engine calls <see cref="Step"/> after FixedUpdate: transforms
/// moved by code are pushed to their bodies, gravity, forces and drag act, the world advances single-threaded,
/// dynamic bodies write their poses back to their transforms, and then trigger and collision messages are delivered.
/// Units: metres, seconds, kilograms.
/// </summary>
public sealed class PhysicsWorld
{
    private int _nextColliderId;

    /// <summary>A number for a collider attached to this engine's objects, unique on this engine (main thread only).</summary>
    internal int NextColliderId() => ++_nextColliderId;

    private readonly GameEngine _engine;
    private readonly World _world;
    private readonly TriggerTracker _triggers = new();
    private readonly ContactTracker _contacts = new();
    private readonly PairTable _pairs;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private RigidBody? _castIgnore;
    private bool _castTriggers;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = JVector.Zero,
            BroadPhaseFilter = new TriggerPairFilter(),
        };
        _world.NarrowPhaseFilter = new ContactMaterialFilter(_world);
        _world.DynamicTree.Filter = TriggerPairFilter.ForTree(_world.DynamicTree.Filter);
        Bodies = new BodyRegistry(_world, engine.Log);
        _pairs = new PairTable(_world.DynamicTree);
        _world.PreSubStep += ChooseIterations;
        _rayPre = CastFilter;
        _sweepPre = CastFilter;
        // Sizing the pools looks the library's fields up by name, slow the first time: done while the game starts.
        _reservedForBodies = 0;
        Bodies.SetUpAhead(() => PhysicsPools.ReserveWorld(_world));
    }

    /// <summary>Acceleration of gravity, m/s², world space.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _gravity = value;
        }
    }

    internal BodyRegistry Bodies { get; }

    /// <summary>Slots of the broad phase's table of overlapping pairs, and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTableSize => _world.DynamicTree.HashSetInfo;
    internal PhysicsEvents Events { get; } = new();

    /// <summary>Number of bodies in the world: one per active rigidbody, one per static collider.</summary>
    public int BodyCount => Bodies.Moving.Count + Bodies.Statics.Count;

    // Kept bodies count for the pools too: they come back during play.
    private int ReservedBodyCount => BodyCount + Bodies.ParkedCount;

    /// <summary>Feeds the exact position, orientation and velocities of every moving body, in world order, to <paramref name="hash"/>.</summary>
    public void HashMovingBodies(ref Replay.StateHash hash)
    {
        HashBodies(Bodies.Moving, ref hash);
        HashBodies(Bodies.Nested, ref hash);
    }

    private static void HashBodies(List<BodyBinding> list, ref Replay.StateHash hash)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i].Body;
            hash.Add(b.Position.X); hash.Add(b.Position.Y); hash.Add(b.Position.Z);
            hash.Add(b.Orientation.X); hash.Add(b.Orientation.Y); hash.Add(b.Orientation.Z); hash.Add(b.Orientation.W);
            hash.Add(b.Velocity.X); hash.Add(b.Velocity.Y); hash.Add(b.Velocity.Z);
            hash.Add(b.AngularVelocity.X); hash.Add(b.AngularVelocity.Y); hash.Add(b.AngularVelocity.Z);
        }
    }

    /// <summary>
    /// Feeds the broad phase's exact layout to <paramref name="hash"/>: every tree node's links and box, which proxy each
    /// leaf holds (by its box), the proxies in the tree's own order and whether each is active, and the pair count.
    /// </summary>
    internal void HashBroadPhase(ref Replay.StateHash hash)
    {
        Bodies.Flush();
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        hash.Add((uint)tree.Root);
        for (int i = 0; i < nodes.Length; i++)
        {
            ref readonly var n = ref nodes[i];
            hash.Add((uint)n.Left); hash.Add((uint)n.Right); hash.Add((uint)n.Parent);
            hash.Add((uint)n.Height); hash.Add((uint)n.LeafCount);
            hash.Add(n.ExpandedBox.Min); hash.Add(n.ExpandedBox.Max);
            if (n.Proxy is { } p) { hash.Add(p.WorldBoundingBox.Min); hash.Add(p.WorldBoundingBox.Max); }
        }
        var proxies = tree.Proxies;
        hash.Add((uint)proxies.Count); hash.Add((uint)proxies.ActiveCount);
        for (int i = 0; i < proxies.Count; i++) hash.Add((uint)proxies[i].NodePtr);
        hash.Add((uint)tree.HashSetInfo.Count);
    }

    /// <summary>The physics library's code a level build and its first steps need compiled (see <see cref="Hosting.CodeWarmup"/>).</summary>
    internal static Type[] WarmupTypes() =>
    [
        typeof(DynamicTree), typeof(TreeBox), typeof(RigidBodyShape), typeof(TriangleShape), typeof(World),
        typeof(Span<Jitter2.Dynamics.RigidBodyData>), typeof(Span<Jitter2.Dynamics.ContactData>),
        typeof(Span<Jitter2.Dynamics.Constraints.SmallConstraintData>), typeof(Span<Jitter2.Dynamics.Constraints.ConstraintData>),
        typeof(QuietShapeInsert), typeof(BodyRegistry), typeof(TriggerTracker), typeof(ContactTracker),
    ];

    internal void ColliderChanged(Collider c) => Bodies.QueueCollider(c);

    /// <summary>
    /// Makes now the bodies and shapes of the hidden objects below <paramref name="root"/> (cargo waiting to be loaded,
    /// markers of a later leg), so that showing them during play makes nothing new. Objects that are shown already,
    /// or whose colliders change before they show, are built as usual. With <paramref name="asShown"/>, only what
    /// <paramref name="root"/> itself will show (it and what is switched on below it), whether or not its parents are
    /// shown: a spare truck with the one load it will carry, not its other loads.
    /// </summary>
    public void Prepare(GameObject root, bool asShown = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        Bodies.Prepare(root, asShown);
        ReservePools();
    }

    /// <summary>Advances the world by one fixed step of <paramref name="dt"/> seconds and delivers its trigger and collision messages.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Bodies.CheckLiveness();
        Bodies.Flush();
        ReservePools();
        PushToBodies(dt);
        _pairs.Fit();
        _world.Step(dt, multiThread: false);
        PullFromBodies();
        _triggers.Update(Bodies, _world, Events);
        _contacts.Update(Bodies, Events);
        if (Events.Count > 0) Events.Dispatch(_engine.Objects);
    }

    /// <summary>The library's own solver passes, for contacts: a stack of loose pieces needs them all.</summary>
    internal static readonly (int Solver, int Relaxation) ContactIterations = (6, 4);

    /// <summary>
    /// Passes while the step has no contacts, only joints: a load riding on its truck, each piece held by one joint
    /// to a body a hundred times heavier, which settles in a pass or two.
    /// </summary>
    internal static readonly (int Solver, int Relaxation) JointIterations = (2, 1);

    // After the narrow phase, so the contacts this step found count.
    private void ChooseIterations(Jitter2.TimeStep step)
    {
        var wanted = _world.RawData.ActiveContacts.Length == 0 ? JointIterations : ContactIterations;
        if (_world.SolverIterations != wanted) _world.SolverIterations = wanted;
    }

    private int _reservedForBodies = -1;

    // Once a level's bodies are in (and again only if it grows much), the library's pools are sized for it.
    private void ReservePools()
    {
        int count = ReservedBodyCount;
        if (_reservedForBodies >= 0 && count <= _reservedForBodies + 64) return;
        _reservedForBodies = count;
        PhysicsPools.ReserveWorld(_world);
        PhysicsPools.ReserveThread();
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length above 0) up to
    /// <paramref name="maxDistance"/> metres and reports the nearest collider hit. Triggers are skipped unless
    /// <paramref name="includeTriggers"/>; the colliders of <paramref name="ignore"/> are skipped. Triangle meshes are
    /// hit only from their front side. A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null, bool includeTriggers = false)
    {
        hit = default;
        if (!TryDirection(origin, direction, maxDistance, out var dir)) return false;
        Bodies.Flush();
        _castIgnore = ignore?.Binding?.Body;
        _castTriggers = includeTriggers;
        bool found = _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal;
        hit.Distance = lambda;
        hit.Collider = shape.Collider;
        return true;
    }

    /// <summary>
    /// Casts several short rays along one <paramref name="direction"/> at once, each as <see cref="Raycast"/> would
    /// cast it alone: from <paramref name="origins"/>[i] up to <paramref name="maxDistances"/>[i] metres, the nearest
    /// hit in <paramref name="hits"/>[i] (its collider null for a miss). The broad phase is searched once for the box
    /// around all the rays instead of once per ray: a truck's wheels cost one search of the level's thousands of road
    /// triangles rather than six.
    /// </summary>
    public void Raycasts(ReadOnlySpan<Vector3> origins, Vector3 direction, ReadOnlySpan<float> maxDistances, Span<RaycastHit> hits, Rigidbody? ignore = null, bool includeTriggers = false)
    {
        if (maxDistances.Length != origins.Length || hits.Length < origins.Length)
            throw new ArgumentException("Each ray needs an origin, a distance and a place for its hit.");
        Vector3 dir = default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < origins.Length; i++)
        {
            hits[i] = default;
            if (!TryDirection(origins[i], direction, maxDistances[i], out var unit)) continue;
            dir = unit;
            var end = origins[i] + dir * maxDistances[i];
            min = Vector3.Min(min, Vector3.Min(origins[i], end));
            max = Vector3.Max(max, Vector3.Max(origins[i], end));
            any = true;
        }
        if (!any) return;
        // Triangles count a ray that passes a hair outside their edges as a hit; the boxes are widened to match.
        min -= new Vector3(RayBoxMargin);
        max += new Vector3(RayBoxMargin);
        Bodies.Flush();
        _castIgnore = ignore?.Binding?.Body;
        _castTriggers = includeTriggers;
        _rayCandidates.Clear();
        var sink = new ProxyListSink(_rayCandidates);
        _world.DynamicTree.Query(ref sink, new JBoundingBox(min, max));
        // Only what every ray may hit stays: the filter is the same for all of them.
        int kept = 0;
        for (int c = 0; c < _rayCandidates.Count; c++)
        {
            var proxy = _rayCandidates[c];
            if (proxy is IRayCastable && CastFilter(proxy)) _rayCandidates[kept++] = proxy;
        }
        _castIgnore = null;
        JVector rayDir = dir;
        for (int i = 0; i < origins.Length; i++)
        {
            float best = maxDistances[i];
            if (!(best > 0f)) continue;
            JVector origin = origins[i];
            var start = origins[i];
            var segment = dir * best;
            IDynamicTreeProxy? found = null;
            JVector foundNormal = JVector.Zero;
            for (int c = 0; c < kept; c++)
            {
                var proxy = _rayCandidates[c];
                if (!SegmentMeets(proxy.WorldBoundingBox, start, segment)) continue;
                if (((IRayCastable)proxy).RayCast(origin, rayDir, out var normal, out float lambda) && lambda < best)
                {
                    best = lambda;
                    found = proxy;
                    foundNormal = normal;
                }
            }
            if (found is not IColliderShape shape) continue;
            ref var hit = ref hits[i];
            hit.Point = origins[i] + dir * best;
            hit.Normal = foundNormal;
            hit.Distance = best;
            hit.Collider = shape.Collider;
        }
    }

    private readonly List<IDynamicTreeProxy> _rayCandidates = new(256);

    private const float RayBoxMargin = 0.02f;

    // Whether the segment from start to start + segment passes through the box widened by the margin.
    private static bool SegmentMeets(in JBoundingBox box, Vector3 start, Vector3 segment)
    {
        var lo = (Vector3)box.Min - new Vector3(RayBoxMargin);
        var hi = (Vector3)box.Max + new Vector3(RayBoxMargin);
        float enter = 0f, exit = 1f;
        return Slab(start.X, segment.X, lo.X, hi.X, ref enter, ref exit)
            && Slab(start.Y, segment.Y, lo.Y, hi.Y, ref enter, ref exit)
            && Slab(start.Z, segment.Z, lo.Z, hi.Z, ref enter, ref exit);
    }

    private static bool Slab(float start, float d, float lo, float hi, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return start >= lo && start <= hi;
        float t0 = (lo - start) / d, t1 = (hi - start) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> metres from <paramref name="origin"/> along
    /// <paramref name="direction"/> up to <paramref name="maxDistance"/> metres; same filters as <see cref="Raycast"/>.
    /// <see cref="RaycastHit.Point"/> is where the sphere first touches the collider, <see cref="RaycastHit.Distance"/>
    /// how far its centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null, bool includeTriggers = false)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The sphere's radius must be a finite number of metres above 0.");
        if (!TryDirection(origin, direction, maxDistance, out var dir)) return false;
        Bodies.Flush();
        _castIgnore = ignore?.Binding?.Body;
        _castTriggers = includeTriggers;
        JVector start = origin;
        JVector sweep = dir;
        bool found = _world.DynamicTree.SweepCastSphere(radius, start, sweep, maxDistance, _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit.Point = pointB;
        // The sweep reports the normal from the sphere towards the collider; a surface normal faces the caster.
        hit.Normal = -(Vector3)normal;
        hit.Distance = lambda;
        hit.Collider = shape.Collider;
        return true;
    }

    private static bool TryDirection(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "The cast's origin must be finite.");
        float length = direction.Length();
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "The cast's direction must be finite and not zero.");
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The cast's distance must be 0 metres or more.");
        if (maxDistance == 0f) return false;
        dir = direction / length;
        return true;
    }

    private bool CastFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        if (shape.IsTrigger && !_castTriggers) return false;
        if (_castIgnore != null && ((RigidBodyShape)proxy).RigidBody == _castIgnore) return false;
        // Destroyed this frame: it leaves the world at the next step, but casts must not see it now.
        return shape.Collider.GameObject.ActiveInHierarchy;
    }

    private void PushToBodies(float dt)
    {
        var statics = Bodies.Statics;
        for (int i = 0; i < statics.Count; i++)
        {
            var b = statics[i];
            if (b.Owner.Transform.Version != b.TransformVersion) Bodies.PlaceBody(b);
        }

        var moving = Bodies.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            var rb = b.Rigidbody!;
            var body = b.Body;
            var tr = b.Owner.Transform;
            int version = tr.Version;
            if (body.MotionType == MotionType.Kinematic) DriveKinematic(b, tr, version, dt);
            else
            {
                if (version != b.TransformVersion)
                {
                    // Moved by code: a dynamic body jumps there and keeps its velocity.
                    Bodies.PlaceBody(b);
                    body.SetActivationState(true);
                }
                b.TeleportPending = false;
                ApplyForces(b, rb, dt);
            }
            b.PreVelocity = body.Velocity;
            b.PreAngularVelocity = body.AngularVelocity;
            b.PrePosition = body.Position;
        }
    }

    private static void DriveKinematic(BodyBinding b, Transform tr, int version, float dt)
    {
        var body = b.Body;
        var rb = b.Rigidbody!;
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (version == b.TransformVersion)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var rotation = tr.Rotation;
        var position = tr.Position + Vector3.Transform(b.ComOffset, rotation);
        b.TransformVersion = version;
        b.WrittenPosition = tr.Position;
        b.WrittenRotation = rotation;
        if (b.TeleportPending)
        {
            b.TeleportPending = false;
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // Swept there over the step, so resting bodies in the way are pushed aside rather than into the ground.
        body.Velocity = (position - (Vector3)body.Position) / dt;
        body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
        b.HasKinematicTarget = true;
        b.TargetPosition = position;
        b.TargetRotation = rotation;
        body.SetActivationState(true);
    }

    private void ApplyForces(BodyBinding b, Rigidbody rb, float dt)
    {
        var body = b.Body;
        bool pushed = rb.PendingForce != Vector3.Zero || rb.PendingAcceleration != Vector3.Zero
            || rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero;
        if (!body.IsActive && !pushed) return;

        Vector3 v = body.Velocity;
        var accel = rb.PendingForce / rb.Mass + rb.PendingAcceleration;
        if (rb.UseGravity) accel += _gravity;
        v = (v + accel * dt) / (1f + rb.Drag * dt);
        // Straight into the body's data: the property setters would also restart its sleep countdown every step.
        ref var data = ref body.Data;
        data.Velocity = v;

        if (rb.FreezeRotation) data.AngularVelocity = JVector.Zero;
        else
        {
            Vector3 w = body.AngularVelocity;
            var angular = rb.PendingAngularAcceleration;
            if (rb.PendingTorque != Vector3.Zero) angular += Rigidbody.InverseInertiaTimes(body, rb.PendingTorque);
            w = (w + angular * dt) / (1f + rb.AngularDrag * dt);
            data.AngularVelocity = w;
        }
        rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (pushed) body.SetActivationState(true);
    }

    private void PullFromBodies()
    {
        var moving = Bodies.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i];
            var body = b.Body;
            if (body.MotionType == MotionType.Kinematic)
            {
                if (b.HasKinematicTarget) SettleKinematic(b);
                continue;
            }
            if (!body.IsActive)
            {
                // A body sent to sleep at the start of the step keeps the velocity given to it before; at rest it has none.
                ref var data = ref body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            if (b.Depth > 0) continue;
            WriteTransform(b, force: false);
        }
        // A body below another body's object moved with that object's transform just now; put it back where it is.
        var nested = Bodies.Nested;
        for (int i = 0; i < nested.Count; i++)
        {
            // A kinematic one goes with its transform, so its parent carries it at the next step.
            var b = nested[i];
            if (b.Body.MotionType == MotionType.Dynamic) WriteTransform(b, force: true);
        }
    }

    private static void SettleKinematic(BodyBinding b)
    {
        var body = b.Body;
        b.HasKinematicTarget = false;
        // Integration lands within rounding of the target; only a real miss is corrected (it drops contacts).
        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        if (Vector3.DistanceSquared(p, b.TargetPosition) > 1e-10f) body.Position = b.TargetPosition;
        if (MathF.Abs(Quaternion.Dot(q, b.TargetRotation)) < 1f - 1e-7f) body.Orientation = b.TargetRotation;
    }

    private static void WriteTransform(BodyBinding b, bool force)
    {
        var body = b.Body;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        var objectPosition = position - Vector3.Transform(b.ComOffset, rotation);
        if (!force && objectPosition == b.WrittenPosition && rotation == b.WrittenRotation) return;
        var tr = b.Owner.Transform;
        tr.Rotation = rotation;
        tr.Position = objectPosition;
        b.WrittenPosition = objectPosition;
        b.WrittenRotation = rotation;
        b.TransformVersion = tr.Version;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        if (s < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, delta.W);
        return axis * (angle / (s * dt));
    }
}
