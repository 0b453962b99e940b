namespace CargoHaul.Game.Levels;

/// <summary>
/// Everything that follows from a level's season: which levels it holds, the mode that plays them, the scenery,
/// road texture and terrain layer, its three skies, its fog and light. One record per season.
/// </summary>
public sealed record SeasonLook
{
    /// <summary>Levels per season; summer holds the first ones, winter the rest.</summary>
    public const int LevelsPerSeason = LevelDefinition.Count / 2;

    /// <summary>Skies per season; a level file's <c>sky</c> picks one of them.</summary>
    public const int SkiesPerSeason = 3;

    public required Season Season { get; init; }

    /// <summary>The level-selection mode that plays this season: 1 summer, 2 winter.</summary>
    public required int Mode { get; init; }

    public required int FirstLevel { get; init; }
    public required int LastLevel { get; init; }

    /// <summary>Index of the environment object, the road texture and the terrain layer of this season.</summary>
    public required int SceneryIndex { get; init; }

    /// <summary>Index into the level controller's sky materials of this season's first sky.</summary>
    public required int FirstSky { get; init; }

    public required bool Snow { get; init; }
    public required Color FogColor { get; init; }
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    public required Color Ambient { get; init; }

    public static readonly SeasonLook Summer = new()
    {
        Season = Season.Summer, Mode = 1, FirstLevel = 1, LastLevel = LevelsPerSeason, SceneryIndex = 0, FirstSky = 0, Snow = false,
        FogColor = new Color(0.72f, 0.8f, 0.88f), FogStart = 160f, FogEnd = 650f, Ambient = new Color(0.46f, 0.48f, 0.55f),
    };

    public static readonly SeasonLook Winter = new()
    {
        Season = Season.Winter, Mode = 2, FirstLevel = LevelsPerSeason + 1, LastLevel = LevelDefinition.Count, SceneryIndex = 1,
        FirstSky = SkiesPerSeason, Snow = true,
        FogColor = new Color(0.82f, 0.86f, 0.92f), FogStart = 90f, FogEnd = 420f, Ambient = new Color(0.55f, 0.58f, 0.66f),
    };

    public static SeasonLook Of(Season season) => season == Season.Summer ? Summer : Winter;

    /// <summary>The season record of a level number (levels outside the game count as the nearer season).</summary>
    public static SeasonLook OfLevel(int level) => Of(LevelDefinition.SeasonOf(level));
}
