using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>A path that a traffic vehicle follows: points (x, z) in world metres on the road, whether it loops, its speed in m/s and the vehicle kind.</summary>
public sealed record TrafficPath(IReadOnlyList<Vector2> Points, bool Loop, float Speed, TrafficKind Kind);
