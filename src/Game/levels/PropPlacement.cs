using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>A hand-placed scenery piece at (x, z) world metres, turned <see cref="Yaw"/> degrees about the vertical axis.</summary>
public sealed record PropPlacement(PropKind Kind, Vector2 At, float Yaw);
