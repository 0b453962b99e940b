/*
 * Builds a Jitter sphere from a checked radius, and signals the base collider through Changed when
 * that radius becomes different.
 */
using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>A sphere centred on <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Metres, above 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            RequirePositive(value, nameof(Radius));
            // Setting 0.5 on a new collider stops here, so Changed is not called.
            if (_radius == value) return;
            _radius = value;
            Changed();
        }
    }

    internal override string? Problem() => null;

    internal override RigidBodyShape CreateConvexShape() => new SphereShape(_radius);
}
