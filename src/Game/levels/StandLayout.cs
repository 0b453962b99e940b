namespace CargoHaul.Game.Levels;

/// <summary>
/// A stand in the world: its cargo kind, the side of its yard, metres along the route, the trigger bay on the road
/// that the truck drives into, and the anchor for the stand's building and cargo pile: the middle of the flat yard
/// beside the road, on the yard's surface, facing the road.
/// </summary>
public sealed record StandLayout(string Cargo, StandSide Side, float At, TriggerBox Bay, LevelPose Anchor);
