using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>The measures that the level files are checked against and that the level geometry is built with.</summary>
public static class LevelMetrics
{
    /// <summary>Tightest curve an 8 t truck takes at a sensible speed, metres.</summary>
    public const float MinCurveRadius = 30f;

    /// <summary>Steepest road, rise over run.</summary>
    public const float MaxGrade = 0.08f;

    /// <summary>Least horizontal distance between neighbouring control points, metres.</summary>
    public const float MinControlSpacing = 5f;

    public const float MinRouteLength = 200f;

    /// <summary>Road behind the start pose, metres, so the whole truck stands on the road.</summary>
    public const float StartLeadIn = 15f;

    /// <summary>Road after the end volume, metres, so a truck that overshoots stays on the road.</summary>
    public const float EndRunOut = 20f;

    /// <summary>Least distance along the route between start, stands and end, metres.</summary>
    public const float PlacementGap = 30f;

    /// <summary>Least distance along the route between a checkpoint and any other placement, metres.</summary>
    public const float CheckpointGap = 20f;

    /// <summary>Beyond the road edge: the kerb's outer foot, metres.</summary>
    public const float KerbReach = 0.6f;

    /// <summary>
    /// How far a checkpoint's volume reaches past each road edge, metres: a truck that runs wide onto the verge
    /// or cuts a bend over the grass still passes the checkpoint it drove by. Well inside
    /// <see cref="SeparationMargin"/>, so no other part of the road is caught.
    /// </summary>
    public const float CheckpointVerge = 6f;

    /// <summary>Height of a checkpoint's volume, metres, from below the road (embankments fall away beside it) to well above it.</summary>
    public const float CheckpointHeight = 10f;

    /// <summary>Parts of the road that are far apart along the route stay this much farther apart than the road's width, metres.</summary>
    public const float SeparationMargin = 12f;

    /// <summary>Height of a bridge's road surface above the water below it, at least, metres.</summary>
    public const float BridgeClearance = 2f;

    /// <summary>Height of the road above water that lies within <see cref="ShoreReach"/> of its kerbs, at least, metres.</summary>
    public const float ShoreClearance = 0.8f;
    public const float ShoreReach = 8f;

    /// <summary>A stand's yard beside the road: length along the road, depth away from it, gap to the kerb, metres.</summary>
    public const float StandYardLength = 22f;
    public const float StandYardDepth = 16f;
    public const float StandYardGap = 1f;

    /// <summary>Length along the road of a stand's painted bay, metres: the longest truck (10.2 m) with room to stop.</summary>
    public const float StandBayLength = 16f;

    /// <summary>Length of road a truck stands on at the start and in the finish, metres (kept off bridges).</summary>
    public const float TruckStandLength = 10f;

    /// <summary>Ground beyond the road's bounding box on every side, metres.</summary>
    public const float GroundMargin = 160f;

    /// <summary>How far from the centre line a hand-placed prop reaches, metres.</summary>
    public static float PropRadius(PropKind kind) => kind switch
    {
        PropKind.Tree => 2.5f,
        PropKind.Pine => 2f,
        PropKind.Rock => 1.5f,
        PropKind.House => 6f,
        PropKind.Fence => 3f,
        PropKind.Snowbank => 2f,
        PropKind.Barn => 8f,
        PropKind.Sign => 0.5f,
        _ => 2f,
    };

    /// <summary>
    /// The yard of a stand: its centre on the ground plane, the unit directions along the road and away from it,
    /// and the centre's height (the road's height at the bay).
    /// </summary>
    public static (Vector2 Center, Vector2 Along, Vector2 Away, float Height) StandYard(RoadPath path, StandDefinition stand)
    {
        var s = path.Evaluate(stand.At);
        var along = Vector2.Normalize(new Vector2(s.Forward.X, s.Forward.Z));
        var right = new Vector2(s.Right.X, s.Right.Z);
        var away = stand.Side == StandSide.Right ? right : -right;
        float offset = path.RoadWidth * 0.5f + KerbReach + StandYardGap + StandYardDepth * 0.5f;
        return (RoadPath.Flat(s.Position) + away * offset, along, away, s.Position.Y);
    }

    /// <summary>True when a ground point lies within a stand's yard grown by <paramref name="grow"/> metres.</summary>
    public static bool InStandYard(RoadPath path, StandDefinition stand, Vector2 p, float grow = 0f)
    {
        var (c, along, away, _) = StandYard(path, stand);
        var d = p - c;
        return MathF.Abs(Vector2.Dot(d, along)) <= StandYardLength * 0.5f + grow
            && MathF.Abs(Vector2.Dot(d, away)) <= StandYardDepth * 0.5f + grow;
    }

    /// <summary>The level's ground on the (x, z) plane: the road's bounding box grown by <see cref="GroundMargin"/>.</summary>
    public static (Vector2 Min, Vector2 Max) GroundBounds(RoadPath path)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var samples = path.Samples;
        for (int i = 0; i < samples.Count; i++)
        {
            var p = RoadPath.Flat(samples[i].Position);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min - new Vector2(GroundMargin), max + new Vector2(GroundMargin));
    }
}
