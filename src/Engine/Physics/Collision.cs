namespace CargoHaul.Engine.Physics;

/// <summary>
/// What a behaviour is told when its object starts touching another. The engine hands out the same objects again
/// for later collisions (a new collision allocates nothing): read it during <c>OnCollisionEnter</c> and keep copies
/// of what you need, not the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint>? _pooledContacts;

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>An engine-owned collision, filled again for each use.</summary>
    internal Collision()
    {
        _pooledContacts = new List<ContactPoint>(16);
        Contacts = _pooledContacts;
        Collider = null!;
    }

    /// <summary>Fills an engine-owned collision for its next use; its contact list is emptied for the caller to fill.</summary>
    internal List<ContactPoint> Reuse(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _pooledContacts!.Clear();
        return _pooledContacts;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; }
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Where the two touch, in world space; at least one point.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>
    /// The other body's velocity minus this body's at the first contact point, m/s, as they were just before the
    /// step that brought them together (so a box falling onto the ground at 5 m/s reads about (0, 5, 0)).
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }
}
