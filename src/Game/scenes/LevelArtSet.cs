namespace CargoHaul.Game.Scenes;

/// <summary>The shared art of the gameplay scene: road materials and their two season textures, the six skies.</summary>
public sealed class LevelArtSet
{
    public required IReadOnlyList<Material> RoadMaterials { get; init; }
    public required IReadOnlyList<Texture2D> RoadTextures { get; init; }
    public required IReadOnlyList<Material> Skies { get; init; }
    public required Material Ground { get; init; }
    public required Material Water { get; init; }
}
