namespace CargoHaul.Game.Levels;

/// <summary>
/// One level as its file describes it. Placements along the road are in metres along the route from its first
/// control point (<c>at</c> values), so they lie on the road by construction.
/// </summary>
public sealed record LevelDefinition
{
    /// <summary>The number of levels in the game.</summary>
    public const int Count = 30;

    /// <summary>The file the level came from, such as "level07.json".</summary>
    public required string FileName { get; init; }

    /// <summary>1 to <see cref="Count"/>.</summary>
    public required int Level { get; init; }

    public required string Name { get; init; }
    public required Season Season { get; init; }

    /// <summary>Seconds on the clock at the start, 60 to 1200.</summary>
    public required int TimeLimit { get; init; }

    /// <summary>Which of its season's skies the level shows, 0 to 2.</summary>
    public required int Sky { get; init; }

    /// <summary>True when the level opens with the rate-us panel.</summary>
    public bool RateUs { get; init; }

    /// <summary>The cargo the level's stands load and unload (one of <see cref="LevelCargo.All"/>).</summary>
    public string Cargo => LoadingStand.Cargo;

    /// <summary>The scenery, mode, skies and light of the level's season.</summary>
    public SeasonLook Look => SeasonLook.Of(Season);

    /// <summary>Width of the driving surface between the kerbs, 7 to 14 metres.</summary>
    public required float RoadWidth { get; init; }

    /// <summary>At least four points; the road runs along a smooth curve through them.</summary>
    public required IReadOnlyList<RouteControlPoint> Route { get; init; }

    /// <summary>Metres along the route where the truck starts.</summary>
    public required float StartAt { get; init; }

    /// <summary>Metres along the route of each checkpoint, rising; the start checkpoint is not listed.</summary>
    public required IReadOnlyList<float> Checkpoints { get; init; }

    public required StandDefinition LoadingStand { get; init; }
    public required StandDefinition UnloadingStand { get; init; }

    /// <summary>Metres along the route of the end volume.</summary>
    public required float EndAt { get; init; }

    public IReadOnlyList<WaterArea> Water { get; init; } = [];
    public IReadOnlyList<TrafficPath> Traffic { get; init; } = [];
    public IReadOnlyList<PropPlacement> Props { get; init; } = [];
    public ScatterSettings? Scatter { get; init; }

    /// <summary>The season a level number belongs to.</summary>
    public static Season SeasonOf(int level) => level <= SeasonLook.LevelsPerSeason ? Season.Summer : Season.Winter;

    /// <summary>The level-selection mode (1 summer, 2 winter) that plays a level number.</summary>
    public static int ModeOf(int level) => SeasonLook.OfLevel(level).Mode;

    /// <summary>True for the last level of a season, after which the game returns to the level list.</summary>
    public static bool IsLastOfSeason(int level) => level == SeasonLook.Summer.LastLevel || level == SeasonLook.Winter.LastLevel;

    /// <summary>True for a level number the game has.</summary>
    public static bool Exists(int level) => level >= 1 && level <= Count;
}
