using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigidbody on its object or an ancestor and moves with
/// it; without one it is static (it stays where its transform puts it). A trigger reports overlaps as
/// OnTriggerEnter/OnTriggerExit instead of colliding. The shape follows the object's scale.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _restitution;
    private Vector3 _center;
    private bool _enabled = true;

    // The body this collider is a shape of, and its shapes there; owned by the physics world.
    internal BodyBinding? Binding;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    // Numbered by its engine as it is attached: the same scene gets the same numbers whatever ran before it.
    internal int Id;
    internal bool Queued;
    internal int PoseVersionInBody;

    // The convex shape last built for this collider and what it was built from: a body that comes back (its object
    // shown again) or is rebuilt as it was takes it again rather than a new one. Any change to the collider counts.
    internal ColliderShape? KeptShape;
    internal Matrix4x4 KeptToBody;
    internal int KeptVersion = -1;
    internal int ShapeVersion;

    // The emptied body of a static collider kept while its object is hidden.
    internal BodyBinding? ParkedStatic;

    /// <summary>Overlaps are reported as trigger enter/exit, no contact forces.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>
    /// For a trigger: the tags of the objects it reports, or null (the default) for every object. A moving body is
    /// tested (with all its colliders) only when one of its colliders is on such an object, a static collider only when
    /// its own object is; the rest are never tested, so a volume that only cares about a few kinds of object stays cheap.
    /// </summary>
    public string[]? TriggerTags { get; set; }

    /// <summary>Whether this trigger reports a collider on an object tagged <paramref name="tag"/>.</summary>
    internal bool TriggerReports(string tag)
    {
        var tags = TriggerTags;
        if (tags == null) return true;
        for (int i = 0; i < tags.Length; i++)
            if (tags[i] == tag) return true;
        return false;
    }

    /// <summary>Friction coefficient, 0 and up; two touching colliders use the larger value.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite number, 0 or more.");
            if (_friction == value) return;
            _friction = value;
            Changed();
        }
    }

    /// <summary>Bounciness, 0 (no bounce) to 1; two touching colliders use the larger value.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            if (!(value >= 0f && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Restitution must be between 0 and 1.");
            if (_restitution == value) return;
            _restitution = value;
            Changed();
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space, metres.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            RequireFinite(value, nameof(Center));
            if (_center == value) return;
            _center = value;
            Changed();
        }
    }

    /// <summary>A disabled collider takes no part in collisions, triggers or casts.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Changed();
        }
    }

    /// <summary>The rigidbody this collider moves with: the nearest one on its object or an ancestor; null when static.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Tells the physics world that the shape must be built again.</summary>
    protected void Changed()
    {
        ShapeVersion++;
        if (IsAttached) Engine.Physics.ColliderChanged(this);
    }

    protected internal override void OnActiveChanged(bool active) => Engine.Physics.ColliderChanged(this);

    protected internal override void OnRemoved() => Engine.Physics.ColliderChanged(this);

    /// <summary>Why this collider cannot be built as it stands, or null when it can.</summary>
    internal abstract string? Problem();

    /// <summary>
    /// The convex shape in the collider's own frame (centred on the origin, before <see cref="Center"/> and the
    /// object's scale); null for shapes that are not a single convex piece.
    /// </summary>
    internal abstract RigidBodyShape? CreateConvexShape();

    internal bool IsLive => IsAttached && !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    protected static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
    }

    protected static void RequirePositive(float v, string name)
    {
        if (!float.IsFinite(v) || v <= 0f)
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number above 0.");
    }
}
