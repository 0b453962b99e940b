namespace CargoHaul.Engine.Physics;

/// <summary>
/// A contact point of a collision, in world space. <see cref="Normal"/> is a unit vector pointing away from the
/// other collider, towards the collider that is told (a box landing on the ground is told "up").
/// <see cref="Separation"/> is metres, negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
