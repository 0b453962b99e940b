using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>The game's collections that a level build needs compiled, for the start-up warm-up (see CodeWarmup).</summary>
public static class BuildWarmup
{
    /// <summary>Closed collection and tuple types over the game's own value types, in the order a level build first uses them.</summary>
    public static Type[] Types() =>
    [
        typeof(List<RouteRange>), typeof(RouteRange),
        typeof(Dictionary<(PropKind, Season, int), object>), typeof((PropKind, Season, int)),
        typeof(EqualityComparer<(PropKind, Season, int)>), typeof(EqualityComparer<PropKind>), typeof(EqualityComparer<Season>),
        typeof(Dictionary<(TrafficKind, int), object>), typeof((TrafficKind, int)), typeof(Dictionary<TrafficKind, object>),
        typeof(EqualityComparer<(TrafficKind, int)>), typeof(EqualityComparer<TrafficKind>),
    ];
}
