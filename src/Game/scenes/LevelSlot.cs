namespace CargoHaul.Game.Scenes;

/// <summary>What the gameplay scene holds for one level: the truck's start pose, the checkpoint set (its first child is
/// the start checkpoint) and the level's content. A part the scene lacks is null.</summary>
public readonly record struct LevelSlot(int Level, GameObject? Start, GameObject? Checkpoints, GameObject? Content)
{
    /// <summary>The level's content builder, with its road and stands once built.</summary>
    public LevelContent? Built => Content?.GetComponent<LevelContent>();
}
