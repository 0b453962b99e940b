namespace CargoHaul.Game.Levels;

/// <summary>A loading or unloading stand: its bay on the road at <see cref="At"/> metres along the route, the cargo kind it handles and the side of its building.</summary>
public sealed record StandDefinition(float At, string Cargo, StandSide Side);
