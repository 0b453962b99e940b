using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>A rectangle of water aligned with the world axes: centre (x, z) and size (width along x, depth along z) in metres, surface height <see cref="Level"/> in metres.</summary>
public sealed record WaterArea(Vector2 Center, Vector2 Size, float Level)
{
    public Vector2 Min => Center - Size * 0.5f;
    public Vector2 Max => Center + Size * 0.5f;

    /// <summary>Horizontal distance in metres from a point to the rectangle; 0 inside.</summary>
    public float DistanceTo(Vector2 p)
    {
        float dx = MathF.Max(MathF.Abs(p.X - Center.X) - Size.X * 0.5f, 0f);
        float dz = MathF.Max(MathF.Abs(p.Y - Center.Y) - Size.Y * 0.5f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
