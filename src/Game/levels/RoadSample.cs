using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>
/// A point on the road's centre line: world position on the road surface, unit direction of travel (with the grade),
/// unit horizontal right-hand direction, and metres along the route.
/// </summary>
public readonly record struct RoadSample(Vector3 Position, Vector3 Forward, Vector3 Right, float Distance);
