using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// A body moved by the physics world. Its colliders are on its object and the object's children (down to a child
/// with a rigidbody of its own). The body exists while its object is active; the object's transform follows it.
/// Moving the transform by code moves the body there at the next step: a dynamic body jumps (keeping its velocity),
/// a kinematic body is swept there over the step, pushing what is in the way, and ends exactly on the new pose.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private Vector3 _centerOfMass;
    private bool _neverSleep;

    internal BodyBinding? Binding;
    internal bool Queued;
    // The emptied body kept while the object is hidden (see BodyRegistry.Prepare).
    internal BodyBinding? Parked;

    /// <summary>The body, made or brought up to date first if the object changed since the last step.</summary>
    private BodyBinding? Current
    {
        get
        {
            if (IsAttached) Engine.Physics.Bodies.Flush();
            return Binding;
        }
    }

    // Motion set before the body exists, applied when it is made.
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;

    // Continuous pushes for the coming step, cleared by it.
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;

    /// <summary>Kilograms, above 0. Spread over the solid colliders by volume for the body's inertia.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite number of kilograms above 0.");
            if (_mass == value) return;
            _mass = value;
            if (Binding != null) Engine.Physics.Bodies.ApplyMass(Binding);
        }
    }

    /// <summary>Linear drag, 0 and up: each step the velocity is multiplied by 1/(1 + drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be a finite number, 0 or more.");
            _drag = value;
        }
    }

    /// <summary>Angular drag, 0 and up, same rule as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be a finite number, 0 or more.");
            _angularDrag = value;
        }
    }

    /// <summary>
    /// A kinematic body is not moved by forces, gravity or contacts; it goes where its transform is put and pushes
    /// dynamic bodies aside. Setting this holds the body where it is, at rest; clearing it lets it fall from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Binding != null) Engine.Physics.Bodies.ApplyMotion(Binding);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Stops rotation about all axes (infinite inertia): contacts and torques cannot turn the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Binding != null) Engine.Physics.Bodies.ApplyMass(Binding);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space, metres; the body turns about it. It is not worked out from the
    /// colliders: put it low to keep a tall body upright.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The centre of mass must be finite.");
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (IsAttached) Engine.Physics.Bodies.QueueBody(this);
        }
    }

    /// <summary>Keeps the body awake at rest (the player's truck); other bodies fall asleep after a second at rest.</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set
        {
            if (_neverSleep == value) return;
            _neverSleep = value;
            if (Binding != null) Engine.Physics.Bodies.ApplyMotion(Binding);
        }
    }

    /// <summary>True while the body is asleep (at rest, not simulated until something touches or pushes it).</summary>
    public bool IsSleeping => Current is { } b && !b.Body.IsActive;

    /// <summary>
    /// m/s, world space. A kinematic body reports the velocity that carried it over the last step; setting it has no
    /// effect (move its transform instead).
    /// </summary>
    public Vector3 Velocity
    {
        get => Current is { } b ? b.Body.Velocity : PendingVelocity;
        set
        {
            RequireFinite(value, nameof(Velocity));
            if (_isKinematic) return;
            if (Current is { } b)
            {
                b.Body.Velocity = value;
                b.Body.SetActivationState(true);
            }
            else PendingVelocity = value;
        }
    }

    /// <summary>rad/s, world space; zero while <see cref="FreezeRotation"/> is set. Setting it on a kinematic body has no effect.</summary>
    public Vector3 AngularVelocity
    {
        get => Current is { } b ? b.Body.AngularVelocity : PendingAngularVelocity;
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            if (_isKinematic || _freezeRotation) return;
            if (Current is { } b)
            {
                b.Body.AngularVelocity = value;
                b.Body.SetActivationState(true);
            }
            else PendingAngularVelocity = value;
        }
    }

    /// <summary>
    /// World position of the object, metres. Setting it puts the body there at the next step without sweeping (also
    /// for a kinematic body: use <see cref="MovePosition"/> to push things on the way).
    /// </summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            if (Binding != null) Binding.TeleportPending = true;
        }
    }

    /// <summary>World rotation of the object. Setting it turns the body at the next step without sweeping.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Binding != null) Binding.TeleportPending = true;
        }
    }

    /// <summary>The centre of mass in world space, metres.</summary>
    public Vector3 WorldCenterOfMass => Current is { } b ? b.Body.Position : Transform.TransformPoint(_centerOfMass);

    /// <summary>Moves the object to a world position at the next step; a kinematic body is swept there, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>
    /// Holds this dynamic body where it now sits on <paramref name="carrier"/> (a moving body, not this one), as if
    /// fixed to it: it moves with the carrier and its mass and weight bear on it, and no contacts are worked out
    /// between the two or with the carrier's other riders, which costs far less than a load resting loose. Ignored
    /// while either body is not in the world or this one is kinematic. Ends with <see cref="StopRiding"/>, or when
    /// either body leaves the world.
    /// </summary>
    public void RideOn(Rigidbody carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        if (carrier == this || _isKinematic) return;
        if (Current is not { } b || carrier.Current is not { } c || c.IsStatic) return;
        Engine.Physics.Bodies.Ride(b, c);
    }

    /// <summary>Lets a riding body go: from here on it moves freely, with the velocity it had on the carrier.</summary>
    public void StopRiding()
    {
        if (Binding is { } b) Engine.Physics.Bodies.EndRide(b);
    }

    /// <summary>The body this one rides on (see <see cref="RideOn"/>), or null while it moves freely.</summary>
    public Rigidbody? Carrier => Binding?.Carrier?.Rigidbody;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Current?.Body.SetActivationState(true);

    /// <summary>Pushes the body through its centre of mass. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            default: ChangeVelocity(force); break;
        }
        WakeUp();
    }

    /// <summary>Pushes the body at a world point, which also turns it. Ignored by kinematic bodies.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(force, nameof(force));
        RequireFinite(worldPoint, nameof(worldPoint));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Turns the body: newton-metres for <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/> (N·m·s),
    /// rad/s² or rad/s for the other modes. Ignored by kinematic bodies and while rotation is frozen.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        RequireFinite(torque, nameof(torque));
        if (_isKinematic || _freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: ChangeAngularVelocity(WorldInverseInertia(torque)); break;
            default: ChangeAngularVelocity(torque); break;
        }
        WakeUp();
    }

    /// <summary>Velocity of the body at a world point, m/s: linear plus the spin about the centre of mass.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected internal override void OnActiveChanged(bool active) => Engine.Physics.Bodies.QueueBody(this);

    protected internal override void OnRemoved() => Engine.Physics.Bodies.QueueBody(this);

    /// <summary>The body's inverse inertia applied to a world-space vector (a ball of radius 0.5 m before the body exists).</summary>
    internal Vector3 WorldInverseInertia(Vector3 torque)
    {
        if (_freezeRotation) return Vector3.Zero;
        return Current is { } b ? InverseInertiaTimes(b.Body, torque) : torque / (0.1f * _mass);
    }

    internal static Vector3 InverseInertiaTimes(RigidBody body, Vector3 torque)
    {
        JQuaternion q = body.Orientation;
        JVector local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var inverse = body.InverseInertia;
        JVector.Transform(local, inverse, out var scaled);
        return Vector3.Transform(scaled, q);
    }

    private void ChangeVelocity(Vector3 delta)
    {
        if (Current is { } b) b.Body.Velocity = (Vector3)b.Body.Velocity + delta;
        else PendingVelocity += delta;
    }

    private void ChangeAngularVelocity(Vector3 delta)
    {
        if (Current is { } b) b.Body.AngularVelocity = (Vector3)b.Body.AngularVelocity + delta;
        else PendingAngularVelocity += delta;
    }

    private static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
    }
}
