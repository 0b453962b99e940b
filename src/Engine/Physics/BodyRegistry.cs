using CargoHaul.Engine.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Keeps the physics world's bodies in line with the scene: a body per active rigidbody with the colliders of its
/// object and children (down to a child with a rigidbody of its own), a static body per collider with no rigidbody
/// above it. Changes are queued as they happen and applied before each step and each cast.
/// </summary>
internal sealed class BodyRegistry
{
    private static readonly TimeSpan DefaultSleepDelay = TimeSpan.FromSeconds(1);

    private readonly World _world;
    private readonly Log _log;
    private readonly List<Collider> _dirtyColliders = new(64);
    private readonly List<Rigidbody> _dirtyBodies = new(32);
    private readonly List<Collider> _gathered = new(16);
    private readonly List<Arbiter> _dropped = new(8);
    private readonly List<MeshCollider> _prebuild = new(4);
    private const int PrebuildMinIndices = 3 * 1024;
    private bool _flushing;

    public BodyRegistry(World world, Log log)
    {
        _world = world;
        _log = log;
    }

    /// <summary>Dynamic and kinematic bodies.</summary>
    public readonly List<BodyBinding> Moving = new(64);

    /// <summary>Bodies of static colliders, one collider each.</summary>
    public readonly List<BodyBinding> Statics = new(128);

    /// <summary>Moving bodies below another rigidbody's object, shallowest first.</summary>
    public readonly List<BodyBinding> Nested = new(8);

    /// <summary>
    /// Bodies kept, emptied of their shapes, while their objects are hidden: showing an object again (cargo put on
    /// the truck, the next leg's markers) then takes no new body and no new shapes in the middle of a drive.
    /// </summary>
    public int ParkedCount { get; private set; }

    public void QueueCollider(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _dirtyColliders.Add(c);
    }

    public void QueueBody(Rigidbody rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>
    /// Finds bodies whose objects were destroyed or deactivated without a notice reaching us yet (a removal takes
    /// effect at the end of the frame), and compound colliders moved on their body by code.
    /// </summary>
    public void CheckLiveness()
    {
        for (int i = 0; i < Moving.Count; i++)
        {
            var b = Moving[i];
            var rb = b.Rigidbody!;
            if (rb.IsDestroyed || !b.Owner.ActiveInHierarchy || b.Owner.Parent != b.ParentAtBuild)
            {
                QueueBody(rb);
                continue;
            }
            int ownerVersion = int.MinValue;
            for (int c = 0; c < b.Colliders.Count; c++)
            {
                var col = b.Colliders[c];
                if (!col.IsLive)
                {
                    QueueBody(rb);
                    break;
                }
                if (col.GameObject == b.Owner) continue;
                if (ownerVersion == int.MinValue) ownerVersion = b.Owner.Transform.Version;
                if (col.Transform.Version - ownerVersion != col.PoseVersionInBody)
                {
                    QueueBody(rb);
                    break;
                }
            }
        }
        for (int i = 0; i < Statics.Count; i++)
        {
            var c = Statics[i].Colliders[0];
            // Put under a new parent it may now belong to a rigidbody.
            if (!c.IsLive || c.GameObject.Parent != Statics[i].ParentAtBuild) QueueCollider(c);
        }
    }

    /// <summary>Static shapes go into the broad phase without a partner search while nothing moves (tests compare both ways).</summary>
    internal bool QuietStaticInsert { get; set; } = true;

    public bool HasPending => _dirtyColliders.Count > 0 || _dirtyBodies.Count > 0;

    private Task? _setUp;

    /// <summary>
    /// Runs <paramref name="setUp"/> on the still empty world on a worker; the first flush, and so every step and cast,
    /// waits for it before anything else touches the world.
    /// </summary>
    public void SetUpAhead(Action setUp) => _setUp = Task.Run(setUp);

    public void Flush()
    {
        if (_setUp is { } setUp)
        {
            _setUp = null;
            setUp.GetAwaiter().GetResult();
        }
        if (_flushing || !HasPending) return;
        _flushing = true;
        try
        {
            FlushQueues();
        }
        finally
        {
            _flushing = false;
        }
    }

    private void FlushQueues()
    {
        // Routing a collider can queue a body; rebuilding a body can release colliders to be routed again.
        while (HasPending)
        {
            PrebuildStaticMeshes();
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                c.Queued = false;
                Route(c);
            }
            _dirtyColliders.Clear();
            for (int i = 0; i < _dirtyBodies.Count; i++)
            {
                var rb = _dirtyBodies[i];
                rb.Queued = false;
                Rebuild(rb);
            }
            _dirtyBodies.Clear();
        }
    }

    /// <summary>Brings a body's motion type and sleeping in line with its rigidbody's settings.</summary>
    public void ApplyMotion(BodyBinding b)
    {
        var rb = b.Rigidbody!;
        var body = b.Body;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic) EndRide(b);
        if (body.MotionType != wanted)
        {
            body.MotionType = wanted;
            // Either way the body starts from rest where its transform is.
            if (b.Owner.Transform.Version != b.TransformVersion) PlaceBody(b);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            b.HasKinematicTarget = false;
            body.SetActivationState(true);
        }
        body.DeactivationTime = rb.NeverSleep || b.Carrier != null ? TimeSpan.MaxValue : DefaultSleepDelay;
        if (rb.NeverSleep) body.SetActivationState(true);
    }

    /// <summary>Mass and inertia from the rigidbody's mass spread over its solid colliders by volume.</summary>
    public void ApplyMass(BodyBinding b)
    {
        var rb = b.Rigidbody!;
        var body = b.Body;
        if (rb.FreezeRotation)
        {
            body.SetMassInertia(JSymmetricMatrix.Zero, 1f / rb.Mass, setAsInverse: true);
            if (body.MotionType != MotionType.Static) body.AngularVelocity = JVector.Zero;
            return;
        }
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out var inertia, out _, out float mass);
                sum += inertia;
                volume += mass;
            }
        }
        // Without solid colliders the body is a solid ball of radius 0.5 m: 2/5 m r².
        var fallback = JSymmetricMatrix.Identity * (0.1f * rb.Mass);
        var scaled = volume > 1e-9f && float.IsFinite(volume) ? sum * (rb.Mass / volume) : fallback;
        try
        {
            body.SetMassInertia(scaled, rb.Mass, setAsInverse: false);
        }
        catch (ArgumentException)
        {
            _log.Error($"Rigidbody on '{PathOf(b.Owner)}': its colliders give no usable inertia; using a ball's.");
            body.SetMassInertia(fallback, rb.Mass, setAsInverse: false);
        }
    }

    /// <summary>Puts the body where its owner's transform is (its centre of mass for a rigidbody).</summary>
    public void PlaceBody(BodyBinding b)
    {
        // Moved by code, a rider is let go: its place on the carrier no longer holds, and the world would look for its
        // shapes in the broad phase.
        EndRide(b);
        var tr = b.Owner.Transform;
        var rot = tr.Rotation;
        var pos = tr.Position;
        var com = b.Rigidbody != null ? tr.TransformPoint(b.Rigidbody.CenterOfMass) : pos;
        b.ComOffset = Vector3.Transform(com - pos, Quaternion.Conjugate(rot));
        b.Body.Position = com;
        b.Body.Orientation = rot;
        b.TransformVersion = tr.Version;
        b.WrittenPosition = pos;
        b.WrittenRotation = rot;
        b.HasKinematicTarget = false;
        b.ParentAtBuild = b.Owner.Parent;
    }

    private void Route(Collider c)
    {
        bool live = c.IsLive;
        var rb = live ? c.GameObject.GetComponentInParent<Rigidbody>() : null;
        var b = c.Binding;
        bool kept = c.IsAttached && !c.IsDestroyed && c is not MeshCollider;
        if (b != null)
        {
            if (b.IsStatic)
            {
                if (live && rb == null)
                {
                    RebuildStatic(b);
                    return;
                }
                // Hidden, a static collider keeps its body for when it shows again.
                if (!live && kept && b.Colliders.Count == 1)
                {
                    ParkStatic(b);
                    return;
                }
                Remove(b);
            }
            else QueueBody(b.Rigidbody!);
        }
        if (c.ParkedStatic != null && (!kept || rb != null)) DropParked(c);
        if (!live) return;
        if (rb != null) QueueBody(rb);
        else if (c.Binding == null) CreateStatic(c);
    }

    private void Rebuild(Rigidbody rb)
    {
        bool live = rb.IsAttached && !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
        var b = rb.Binding;
        if (!live)
        {
            if (b != null)
            {
                if (rb.IsAttached && !rb.IsDestroyed) Park(b);
                else Remove(b);
            }
            else if (rb.Parked != null && (!rb.IsAttached || rb.IsDestroyed)) DropParked(rb);
            return;
        }
        // A body that comes back starts from rest where its object now is, as a new one would.
        bool created = b == null;
        if (b == null)
        {
            if (rb.Parked is { } parked)
            {
                rb.Parked = null;
                ParkedCount--;
                b = parked;
            }
            else b = NewMovingBody(rb);
            rb.Binding = b;
            b.ListIndex = Moving.Count;
            Moving.Add(b);
        }

        _gathered.Clear();
        Gather(rb.GameObject, rb);
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var old = b.Colliders[i];
            if (!_gathered.Contains(old)) QueueCollider(old);
        }
        for (int i = 0; i < _gathered.Count; i++)
        {
            var c = _gathered[i];
            var other = c.Binding;
            if (other == null || other == b) continue;
            if (other.IsStatic) Remove(other);
            else
            {
                // It moved under this body from another one, which must rebuild without it.
                other.Colliders.Remove(c);
                Detach(c);
                QueueBody(other.Rigidbody!);
            }
        }

        EndRide(b);
        RemoveShapes(b.Body);
        for (int i = 0; i < b.Colliders.Count; i++) Detach(b.Colliders[i]);
        b.Colliders.Clear();
        PlaceBody(b);
        var worldToBody = WorldToBody(b);
        int ownerVersion = b.Owner.Transform.Version;
        for (int i = 0; i < _gathered.Count; i++)
        {
            var c = _gathered[i];
            c.Binding = b;
            c.PoseVersionInBody = c.Transform.Version - ownerVersion;
            b.Colliders.Add(c);
            BuildShapes(b, c, worldToBody);
        }
        _gathered.Clear();
        FinishShapes(b);
        SetDepth(b);
        ApplyMass(b);
        ApplyMotion(b);
        if (created && !rb.IsKinematic)
        {
            b.Body.Velocity = rb.PendingVelocity;
            b.Body.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.PendingAngularVelocity;
        }
        rb.PendingVelocity = Vector3.Zero;
        rb.PendingAngularVelocity = Vector3.Zero;
        b.Body.SetActivationState(true);
    }

    private BodyBinding NewMovingBody(Rigidbody rb)
    {
        var b = new BodyBinding(_world.CreateRigidBody(), rb, rb.GameObject);
        PhysicsPools.ReserveBody(b.Body, moving: true);
        b.Body.Damping = (0f, 0f);
        b.Body.AffectedByGravity = false;
        return b;
    }

    private BodyBinding NewStaticBody(Collider c)
    {
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        PhysicsPools.ReserveBody(body, moving: false, ground: c is MeshCollider);
        return new BodyBinding(body, null, c.GameObject);
    }

    // The library's own way to empty a body lists the shapes in a new set each time.
    private static void RemoveShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Keeps a body whose object was hidden: out of the lists, its shapes out of the world (kept by their colliders),
    /// static and at rest, so it costs the world nothing until the object shows again.
    /// </summary>
    // The body lets go of its colliders: each may live on as a static collider, or under another body.
    private void ReleaseColliders(BodyBinding b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            Detach(c);
            QueueCollider(c);
        }
        b.Colliders.Clear();
        b.TriggerShapes.Clear();
    }

    private void Park(BodyBinding b)
    {
        EndRide(b);
        for (int i = 0; i < Moving.Count; i++)
            if (Moving[i].Carrier == b) EndRide(Moving[i]);
        RemoveShapes(b.Body);
        ReleaseColliders(b);
        b.Body.Velocity = JVector.Zero;
        b.Body.AngularVelocity = JVector.Zero;
        b.Body.MotionType = MotionType.Static;
        b.HasKinematicTarget = false;
        b.TeleportPending = false;
        if (b.Depth > 0) Nested.Remove(b);
        b.Depth = 0;
        Unlist(b);
        if (b.Rigidbody is { } rb)
        {
            rb.Binding = null;
            rb.Parked = b;
        }
        ParkedCount++;
    }

    private void Unlist(BodyBinding b)
    {
        var list = b.IsStatic ? Statics : Moving;
        int last = list.Count - 1;
        var moved = list[last];
        list[b.ListIndex] = moved;
        moved.ListIndex = b.ListIndex;
        list.RemoveAt(last);
    }

    private void DropParked(Rigidbody rb)
    {
        _world.Remove(rb.Parked!.Body);
        rb.Parked = null;
        ParkedCount--;
    }

    private void DropParked(Collider c)
    {
        _world.Remove(c.ParkedStatic!.Body);
        c.ParkedStatic = null;
        ParkedCount--;
    }

    private void ParkStatic(BodyBinding b)
    {
        var c = b.Colliders[0];
        RemoveShapes(b.Body);
        Detach(c);
        b.Colliders.Clear();
        b.TriggerShapes.Clear();
        Unlist(b);
        c.ParkedStatic = b;
        ParkedCount++;
    }

    /// <summary>
    /// Makes, ahead of time, the bodies and shapes that the hidden objects below <paramref name="root"/> will need
    /// when they show: each rigidbody's body and each static collider's, parked until then.
    /// </summary>
    public void Prepare(GameObject root, bool asShown = false)
    {
        Flush();
        PrepareBelow(root, !asShown && root.ActiveInHierarchy, asShown);
        // Room in the lists and queues for all of them showing at once.
        int all = Moving.Count + Statics.Count + ParkedCount;
        Moving.EnsureCapacity(all);
        Statics.EnsureCapacity(all);
        Nested.EnsureCapacity(Moving.Count + ParkedCount);
        _dirtyBodies.EnsureCapacity(all);
        _dirtyColliders.EnsureCapacity(all);
        _gathered.EnsureCapacity(64);
    }

    // As shown: root counts as hidden whatever its parents, and what is switched off below it is left for later.
    private void PrepareBelow(GameObject go, bool active, bool asShown)
    {
        active = active && go.ActiveSelf;
        var comps = go.Components;
        if (!active)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { IsDestroyed: false, Binding: null, Parked: null } rb) PrepareMoving(rb);
                else if (comps[i] is Collider { IsDestroyed: false, Enabled: true, Binding: null, ParkedStatic: null } c
                    && c is not MeshCollider && go.GetComponentInParent<Rigidbody>() == null) PrepareStatic(c);
            }
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            if (!asShown || children[i].ActiveSelf) PrepareBelow(children[i], active, asShown);
    }

    private void PrepareMoving(Rigidbody rb)
    {
        var b = NewMovingBody(rb);
        PlaceBody(b);
        // Below a body already in the world (a load on its truck) it will ride on that one: its joint is made now.
        for (var p = rb.GameObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Rigidbody>() is not { } above) continue;
            // A carrier kept for later (a spare truck) is the body it will ride on as well.
            if ((above.Binding ?? above.Parked) is { IsStatic: false } carrier)
            {
                b.RideJoint = new WeldJoint(_world, carrier.Body, b.Body, b.Body.Position);
                b.RideJoint.Disable();
            }
            break;
        }
        b.Body.MotionType = MotionType.Static;
        var worldToBody = WorldToBody(b);
        _gathered.Clear();
        Gather(rb.GameObject, rb, includeHidden: true);
        int shapes = 0, triggers = 0;
        for (int i = 0; i < _gathered.Count; i++)
        {
            var c = _gathered[i];
            if (c is not MeshCollider) BuildShapes(b, c, worldToBody);
            shapes += c.Shapes.Count;
            if (c.IsTrigger) triggers += c.Shapes.Count;
            c.Shapes.Clear();
        }
        b.ReserveIndex(_gathered.Count, shapes, triggers);
        PhysicsPools.ReserveShapes(b.Body, shapes);
        b.Colliders.EnsureCapacity(_gathered.Count);
        _gathered.Clear();
        rb.Parked = b;
        ParkedCount++;
    }

    private void PrepareStatic(Collider c)
    {
        var b = NewStaticBody(c);
        b.Body.SetActivationState(false);
        PlaceBody(b);
        BuildShapes(b, c, WorldToBody(b));
        b.ReserveIndex(1, c.Shapes.Count, c.IsTrigger ? c.Shapes.Count : 0);
        c.Shapes.Clear();
        c.ParkedStatic = b;
        ParkedCount++;
    }

    private void CreateStatic(Collider c)
    {
        var b = c.ParkedStatic ?? NewStaticBody(c);
        if (c.ParkedStatic != null)
        {
            c.ParkedStatic = null;
            ParkedCount--;
        }
        b.ListIndex = Statics.Count;
        Statics.Add(b);
        c.Binding = b;
        b.Colliders.Add(c);
        RebuildStatic(b);
    }

    private void RebuildStatic(BodyBinding b)
    {
        var c = b.Colliders[0];
        RemoveShapes(b.Body);
        c.Shapes.Clear();
        PlaceBody(b);
        BuildShapes(b, c, WorldToBody(b));
        // A new static body is awake for the whole sleep delay and costs every level's first second; it never moves.
        // Asleep before its shapes go in, they enter the broad phase without a search for partners.
        b.Body.SetActivationState(false);
        FinishShapes(b);
        b.Body.SetActivationState(false);
    }

    /// <summary>
    /// Holds <paramref name="rider"/> where it now sits on <paramref name="carrier"/>: one joint between the two, and
    /// no contacts between the rider and the carrier or the carrier's other riders until it is let go.
    /// </summary>
    public void Ride(BodyBinding rider, BodyBinding carrier)
    {
        if (rider.Carrier == carrier) return;
        if (rider.Carrier != null) EndRide(rider);
        rider.Carrier = carrier;
        HoldOn(rider, carrier);
        // The contacts it had with what it now rides with would go on pushing against the joint.
        _dropped.Clear();
        foreach (var arbiter in rider.Body.Contacts)
        {
            var other = arbiter.Body1 == rider.Body ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is BodyBinding o && (o == carrier || o.Carrier == carrier)) _dropped.Add(arbiter);
        }
        for (int i = 0; i < _dropped.Count; i++) _world.Remove(_dropped[i]);
        _dropped.Clear();
        rider.Body.SetActivationState(true);
        // Out of the broad phase it costs no pair tests with the road or the load around it; it cannot fall asleep
        // meanwhile (a sleeping body's shapes would be looked for there).
        rider.Body.DeactivationTime = TimeSpan.MaxValue;
        var shapes = rider.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.RemoveProxy(shapes[i]);
    }

    // The joint is kept, switched off, while the rider is loose: a load taken up again and again on a drive takes
    // no new one. It holds the rider where it sits now.
    private void HoldOn(BodyBinding rider, BodyBinding carrier)
    {
        var joint = rider.RideJoint;
        if (joint != null && joint.Body1 == carrier.Body && joint.Body2 == rider.Body
            && !joint.FixedAngle.Handle.IsZero && !joint.BallSocket.Handle.IsZero)
        {
            joint.FixedAngle.Initialize();
            joint.BallSocket.Initialize(rider.Body.Position);
            joint.Enable();
            return;
        }
        joint?.Remove();
        rider.RideJoint = new WeldJoint(_world, carrier.Body, rider.Body, rider.Body.Position);
    }

    /// <summary>Lets a riding body go: it moves on with the velocity it has, touching everything again.</summary>
    public void EndRide(BodyBinding rider)
    {
        if (rider.Carrier == null) return;
        rider.RideJoint?.Disable();
        rider.Carrier = null;
        var shapes = rider.Body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].UpdateWorldBoundingBox();
            _world.DynamicTree.AddProxy(shapes[i], active: true);
        }
        rider.Body.DeactivationTime = rider.Rigidbody!.NeverSleep ? TimeSpan.MaxValue : DefaultSleepDelay;
        rider.Body.SetActivationState(true);
    }

    private void Remove(BodyBinding b)
    {
        // Riders go back into the broad phase first: the world takes a body's shapes out of it with the body.
        EndRide(b);
        for (int i = 0; i < Moving.Count; i++)
            if (Moving[i].Carrier == b) EndRide(Moving[i]);
        // The world takes the body's joints with it.
        b.RideJoint = null;
        _world.Remove(b.Body);
        ReleaseColliders(b);
        if (b.Depth > 0) Nested.Remove(b);
        Unlist(b);
        if (b.Rigidbody is { } rb) rb.Binding = null;
    }

    private void SetDepth(BodyBinding b)
    {
        int depth = 0;
        for (var p = b.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Rigidbody>() != null) depth++;
        if (depth == b.Depth) return;
        if (b.Depth > 0) Nested.Remove(b);
        b.Depth = depth;
        if (depth == 0) return;
        int at = 0;
        while (at < Nested.Count && Nested[at].Depth <= depth) at++;
        Nested.Insert(at, b);
    }

    private static void Detach(Collider c)
    {
        c.Binding = null;
        c.Shapes.Clear();
    }

    // With includeHidden, the colliders the body will have once its object shows (for Prepare).
    private void Gather(GameObject go, Rigidbody rb, bool includeHidden = false)
    {
        if (includeHidden ? !go.ActiveSelf && go != rb.GameObject : !go.ActiveInHierarchy) return;
        var comps = go.Components;
        if (go != rb.GameObject)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { IsDestroyed: false }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && (includeHidden ? c.IsAttached && !c.IsDestroyed && c.Enabled : c.IsLive)) _gathered.Add(c);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i], rb, includeHidden);
    }

    private static Matrix4x4 WorldToBody(BodyBinding b)
    {
        var p = b.Body.Position;
        var q = b.Body.Orientation;
        return Matrix4x4.CreateTranslation(-(Vector3)p) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q));
    }

    private void BuildShapes(BodyBinding b, Collider c, in Matrix4x4 worldToBody)
    {
        c.Shapes.Clear();
        var problem = c.Problem();
        if (problem == null && c is MeshCollider && !b.IsStatic)
            problem = "a triangle mesh cannot move with a rigidbody (use box, sphere, capsule or convex hull colliders)";
        var toBody = Matrix4x4.CreateTranslation(c.Center) * c.Transform.LocalToWorld * worldToBody;
        var linear = JMatrix.FromColumns(
            new JVector(toBody.M11, toBody.M12, toBody.M13),
            new JVector(toBody.M21, toBody.M22, toBody.M23),
            new JVector(toBody.M31, toBody.M32, toBody.M33));
        if (problem == null && !(MathF.Abs(linear.Determinant()) > 1e-12f))
            problem = "its object's scale is zero along an axis";
        if (problem != null)
        {
            _log.Error($"{c.GetType().Name} on '{PathOf(c.GameObject)}' is left out of physics: {problem}.");
            return;
        }
        if (c is MeshCollider mesh)
        {
            BuildMesh(mesh, toBody);
            return;
        }
        if (c.KeptShape is { RigidBody: null } kept && c.KeptVersion == c.ShapeVersion && SamePlacement(c.KeptToBody, toBody))
        {
            c.Shapes.Add(kept);
            return;
        }
        try
        {
            var inner = c.CreateConvexShape()!;
            var shape = new ColliderShape(inner, toBody.Translation, linear, c);
            c.Shapes.Add(shape);
            c.KeptShape = shape;
            c.KeptToBody = toBody;
            c.KeptVersion = c.ShapeVersion;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _log.Error($"{c.GetType().Name} on '{PathOf(c.GameObject)}' is left out of physics: {e.Message}");
        }
    }

    /// <summary>
    /// A level's ground and road meshes are tens of thousands of triangles: the static ones waiting in the queue get
    /// their physics meshes built side by side first. Their shapes still go into the world one by one in queue order,
    /// so the broad phase, the shape ids and so every step stay exactly as before.
    /// </summary>
    private void PrebuildStaticMeshes()
    {
        _prebuild.Clear();
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            if (_dirtyColliders[i] is not MeshCollider m || m.Triangles.Length < PrebuildMinIndices) continue;
            var ahead = m.Prebuilt;
            m.Prebuilt = null;
            if (!TryStaticMeshPose(m, out var toBody)) continue;
            if (ahead is { Pending: not null } && ahead.Matches(m.Vertices, m.Triangles, toBody))
            {
                // Started as the collider got its arrays, and nothing moved it since.
                m.Prebuilt = ahead;
                continue;
            }
            m.Prebuilt = new PrebuiltMesh(m.Vertices, m.Triangles, toBody);
            _prebuild.Add(m);
        }
        if (_prebuild.Count < 2)
        {
            // One mesh gains nothing from a worker; it is built where it is used, as before.
            for (int i = 0; i < _prebuild.Count; i++) _prebuild[i].Prebuilt = null;
            _prebuild.Clear();
            return;
        }
        Parallel.For(0, _prebuild.Count, i =>
        {
            var p = _prebuild[i].Prebuilt!;
            p.Mesh = CreateMesh(p.Source, p.Triangles, p.ToBody);
        });
        _prebuild.Clear();
    }

    /// <summary>
    /// Starts building a large static mesh collider's physics mesh on a worker as soon as it has its arrays, so that the
    /// rest of a level's build runs meanwhile. The queue still takes it in its turn; moved or changed before then, the
    /// collider is built again from what it holds.
    /// </summary>
    public void PrebuildAhead(MeshCollider m)
    {
        m.Prebuilt = null;
        if (m.Triangles.Length < PrebuildMinIndices || !TryStaticMeshPose(m, out var toBody)) return;
        var source = m.Vertices;
        var triangles = m.Triangles;
        m.Prebuilt = new PrebuiltMesh(source, triangles, toBody)
        {
            Pending = Task.Run(() => CreateMesh(source, triangles, toBody)),
        };
    }

    /// <summary>Where a live static mesh collider's vertices go in its body (which sits at the collider's object); false for one that will not be a static mesh.</summary>
    private static bool TryStaticMeshPose(MeshCollider m, out Matrix4x4 toBody)
    {
        toBody = default;
        if (!m.IsLive || m.Binding is { IsStatic: false } || m.GameObject.GetComponentInParent<Rigidbody>() != null) return false;
        if (m.Problem() != null) return false;
        var tr = m.Transform;
        JVector position = tr.Position;
        JQuaternion orientation = tr.Rotation;
        var worldToBody = Matrix4x4.CreateTranslation(-(Vector3)position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(orientation));
        toBody = Matrix4x4.CreateTranslation(m.Center) * tr.LocalToWorld * worldToBody;
        return true;
    }

    // The same placement on the body, give or take rounding from where the body stands in the world (a tenth of a
    // millimetre hundreds of metres from the origin).
    private static bool SamePlacement(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Tolerance = 1e-4f;
        return Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13)
            && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23)
            && Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33)
            && Near(a.M41, b.M41) && Near(a.M42, b.M42) && Near(a.M43, b.M43);

        static bool Near(float x, float y) => MathF.Abs(x - y) <= Tolerance * (1f + MathF.Abs(x));
    }

    private static TriangleMesh CreateMesh(Vector3[] source, int[] triangles, in Matrix4x4 toBody)
    {
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++) vertices[i] = Vector3.Transform(source[i], toBody);
        return new TriangleMesh(vertices, triangles, ignoreDegenerated: true);
    }

    private void BuildMesh(MeshCollider c, in Matrix4x4 toBody)
    {
        var pre = c.Prebuilt;
        c.Prebuilt = null;
        // Used only when it was built from exactly what the collider and its body hold now.
        var mesh = (pre != null && pre.Matches(c.Vertices, c.Triangles, toBody) ? pre.Take() : null)
            ?? CreateMesh(c.Vertices, c.Triangles, toBody);
        int count = mesh.Indices.Length;
        int skipped = c.Triangles.Length / 3 - count;
        if (skipped > 0) _log.Info($"MeshCollider on '{PathOf(c.GameObject)}': skipped {skipped} triangles with no area.");
        c.Shapes.Capacity = Math.Max(c.Shapes.Capacity, count);
        for (int i = 0; i < count; i++) c.Shapes.Add(new ColliderTriangle(mesh, i, c));
    }

    private void FinishShapes(BodyBinding b)
    {
        var body = b.Body;
        float friction = 0f, restitution = 0f;
        float firstFriction = float.NaN, firstRestitution = float.NaN;
        bool mixed = false;
        // With nothing moving in the world yet (a level build), a static shape has no partners to look for.
        bool quiet = QuietStaticInsert && b.IsStatic && Moving.Count == 0 && QuietShapeInsert.Available;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (quiet)
                for (int s = 0; s < c.Shapes.Count; s++) QuietShapeInsert.Add(_world, body, c.Shapes[s]);
            else
                for (int s = 0; s < c.Shapes.Count; s++) body.AddShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
            if (c.IsTrigger || c.Shapes.Count == 0) continue;
            if (float.IsNaN(firstFriction))
            {
                firstFriction = c.Friction;
                firstRestitution = c.Restitution;
            }
            else if (c.Friction != firstFriction || c.Restitution != firstRestitution) mixed = true;
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
        }
        // The world combines two bodies' values by the larger; that is exact per collider unless a body mixes them.
        body.Friction = friction;
        body.Restitution = restitution;
        b.MixedMaterial = mixed;
        b.IndexShapes();
    }

    internal static string PathOf(GameObject go)
    {
        var name = go.Name;
        for (var p = go.Parent; p != null; p = p.Parent) name = p.Name + "/" + name;
        return name;
    }
}
