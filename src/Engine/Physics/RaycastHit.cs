namespace CargoHaul.Engine.Physics;

/// <summary>Where a ray (or a swept sphere) met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World-space point on the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal at <see cref="Point"/>, world space; zero when the cast started inside the collider.</summary>
    public Vector3 Normal;

    /// <summary>Metres from the cast's origin along its direction.</summary>
    public float Distance;

    public Collider? Collider;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
