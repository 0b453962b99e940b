using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// A capsule along the local y axis, centred on <see cref="Collider.Center"/>. <see cref="Height"/> includes both
/// caps; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Metres, above 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            RequirePositive(value, nameof(Radius));
            if (_radius == value) return;
            _radius = value;
            Changed();
        }
    }

    /// <summary>Metres from the tip of one cap to the tip of the other, above 0.</summary>
    public float Height
    {
        get => _height;
        set
        {
            RequirePositive(value, nameof(Height));
            if (_height == value) return;
            _height = value;
            Changed();
        }
    }

    internal override string? Problem() => null;

    internal override RigidBodyShape CreateConvexShape() => new CapsuleShape(_radius, MathF.Max(0f, _height - 2f * _radius));
}
