using CargoHaul.Game.Art;

namespace CargoHaul.Game.Scenes;

/// <summary>The gameplay art of the current engine, made on its first level and shared by its later ones.</summary>
public static class LevelArtCache
{
    private static readonly EngineLocal<LevelArt?> PerEngine = new();

    public static LevelArt Art => PerEngine.Value ??= new LevelArt();

    /// <summary>The art of <paramref name="engine"/>.</summary>
    public static LevelArt Of(GameEngine engine) => PerEngine[engine] ??= new LevelArt();
}
