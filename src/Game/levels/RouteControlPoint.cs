namespace CargoHaul.Game.Levels;

/// <summary>A point the road passes through: <see cref="X"/> and <see cref="Z"/> in world metres, <see cref="Height"/> the road surface's height in metres.</summary>
public readonly record struct RouteControlPoint(float X, float Z, float Height);
