namespace CargoHaul.Engine.Physics;

/// <summary>A physics-world shape that knows the collider it was built from.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Whether the collider was a trigger when the shape was built; trigger shapes never make contacts.</summary>
    bool IsTrigger { get; }
}
