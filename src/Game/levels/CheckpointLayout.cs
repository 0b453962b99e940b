namespace CargoHaul.Game.Levels;

/// <summary>
/// A checkpoint: its name, metres along the route, where a respawned truck stands (slightly above the road, facing
/// along it) and the trigger volume spanning the road.
/// </summary>
public sealed record CheckpointLayout(string Name, float At, LevelPose Spawn, TriggerBox Trigger);
