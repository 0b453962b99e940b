using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>A box, <see cref="Size"/> metres along the local axes, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in metres along local x, y, z; each above 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            RequirePositive(value.X, "Size.X");
            RequirePositive(value.Y, "Size.Y");
            RequirePositive(value.Z, "Size.Z");
            if (_size == value) return;
            _size = value;
            Changed();
        }
    }

    internal override string? Problem() => null;

    internal override RigidBodyShape CreateConvexShape() => new BoxShape(_size);
}
