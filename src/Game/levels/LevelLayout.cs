using CargoHaul.Engine.Core;

namespace CargoHaul.Game.Levels;

/// <summary>
/// What <see cref="LevelBuilder.Build"/> made of a level: the world poses that gameplay objects are placed at, the
/// route for drivers, and the scenery objects it created.
/// </summary>
public sealed record LevelLayout
{
    public required LevelDefinition Definition { get; init; }

    /// <summary>The truck's start: slightly above the road centre, facing along the route.</summary>
    public required LevelPose Start { get; init; }

    /// <summary>The start checkpoint first, then the file's checkpoints in driving order.</summary>
    public required IReadOnlyList<CheckpointLayout> Checkpoints { get; init; }

    public required StandLayout LoadingStand { get; init; }
    public required StandLayout UnloadingStand { get; init; }

    /// <summary>The end volume on the road.</summary>
    public required TriggerBox End { get; init; }

    /// <summary>The road's centre line with distances along it, and its width.</summary>
    public required RoadPath Route { get; init; }

    public required IReadOnlyList<WaterArea> Water { get; init; }

    /// <summary>Stretches of the road built as bridges (over water or low ground).</summary>
    public required IReadOnlyList<RouteRange> Bridges { get; init; }

    /// <summary>The road object: its static collider is the driving surface (untagged).</summary>
    public required GameObject Road { get; init; }

    /// <summary>The terrain object; its child "Ground Collider" is tagged "failed".</summary>
    public required GameObject Ground { get; init; }

    /// <summary>Holds one object per water area, tagged "water", with a trigger volume.</summary>
    public required GameObject WaterRoot { get; init; }

    /// <summary>Holds the stand yards, props, scattered trees and rocks, and roadside posts.</summary>
    public required GameObject Scenery { get; init; }

    /// <summary>Triangles of every mesh drawn for the level (the ground counted as its grid).</summary>
    public required int TriangleCount { get; init; }
}
