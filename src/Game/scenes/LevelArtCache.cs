using CargoHaul.Game.Art;

namespace CargoHaul.Game.Scenes;

/// <summary>Builds the gameplay art once per run; every gameplay scene shares it.</summary>
public static class LevelArtCache
{
    private static readonly Lazy<LevelArt> Lazy = new(() => new LevelArt());

    public static LevelArt Art => Lazy.Value;
}
