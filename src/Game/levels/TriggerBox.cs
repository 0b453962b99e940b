using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>A box for a trigger volume: world centre (metres), rotation, and full size along its local x (across the road), y and z (along the road).</summary>
public readonly record struct TriggerBox(Vector3 Center, Quaternion Rotation, Vector3 Size)
{
    /// <summary>True when a world point lies inside the box.</summary>
    public bool Contains(Vector3 point)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f && MathF.Abs(local.Z) <= Size.Z * 0.5f;
    }
}
