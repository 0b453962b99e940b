using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>A world position (metres) and rotation.</summary>
public readonly record struct LevelPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>The pose's forward (+z) direction in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
