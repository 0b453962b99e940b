namespace CargoHaul.Engine.Physics;

/// <summary>What a behaviour is told when its object starts touching another.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Where the two touch, in world space; at least one point.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>
    /// The other body's velocity minus this body's at the first contact point, m/s, as they were just before the
    /// step that brought them together (so a box falling onto the ground at 5 m/s reads about (0, 5, 0)).
    /// </summary>
    public Vector3 RelativeVelocity { get; }
}
