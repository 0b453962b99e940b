using System.Numerics;
using System.Runtime.CompilerServices;
using CargoHaul.Game.Art;

namespace CargoHaul.Game.Levels;

/// <summary>
/// The level's ground as a regular height grid: gentle hills that rise away from the road, a corridor just below
/// the road surface that also carries the stand yards, and basins under the water.
/// </summary>
internal sealed class LevelGround
{
    /// <summary>How far the ground lies below the road surface in the road's corridor, metres.</summary>
    public const float BelowRoad = 0.25f;

    /// <summary>Aimed-for number of grid points: enough for gentle hills, few enough for the triangle budget.</summary>
    private const int TargetPoints = 11000;

    private const float BlendWidth = 26f;

    private readonly float[] _h;

    // Grounds being worked out ahead of their level's build, by the road they follow.
    private static readonly ConditionalWeakTable<RoadPath, Ahead> s_ahead = new();

    private sealed record Ahead(LevelDefinition Definition, Task<LevelGround> Ground);

    /// <summary>
    /// Starts working out the ground of a level that is about to be built, on a worker: the heights are a function of
    /// the level alone, so <see cref="For"/> later hands back exactly what it would have worked out itself.
    /// </summary>
    public static void StartAhead(LevelDefinition def, RoadPath path) =>
        s_ahead.AddOrUpdate(path, new Ahead(def, Task.Run(() => new LevelGround(def, path))));

    /// <summary>The level's ground: the one started ahead for it, once, or else worked out now.</summary>
    public static LevelGround For(LevelDefinition def, RoadPath path)
    {
        if (s_ahead.TryGetValue(path, out var ahead) && s_ahead.Remove(path) && ReferenceEquals(ahead.Definition, def))
            return ahead.Ground.GetAwaiter().GetResult();
        return new LevelGround(def, path);
    }

    public LevelGround(LevelDefinition def, RoadPath path)
    {
        var (min, max) = LevelMetrics.GroundBounds(path);
        Origin = min;
        var span = max - min;
        float cell = Math.Clamp(MathF.Sqrt(span.X * span.Y / TargetPoints), 5f, 14f);
        CountX = (int)MathF.Ceiling(span.X / cell) + 1;
        CountZ = (int)MathF.Ceiling(span.Y / cell) + 1;
        CellX = span.X / (CountX - 1);
        CellZ = span.Y / (CountZ - 1);
        _h = new float[CountX * CountZ];

        float halfFoot = def.RoadWidth * 0.5f + LevelMetrics.KerbReach;
        // Every grid cell that touches the road must have all four corners on the flat corridor.
        float flat = halfFoot + 1.45f * MathF.Max(CellX, CellZ) + 1f;
        float yardGrow = 1.45f * MathF.Max(CellX, CellZ) + 1f;
        bool winter = def.Season == Season.Winter;
        float hillHeight = winter ? 32f : 26f;
        int seed = def.Level * 7907 + (def.Scatter?.Seed ?? 0);

        var s = path.Samples;
        int stride = 4;
        int coarseCount = (s.Count + stride - 1) / stride;
        var coarse = new Vector2[coarseCount];
        var coarseH = new float[coarseCount];
        for (int i = 0, k = 0; i < s.Count; i += stride, k++)
        {
            coarse[k] = RoadPath.Flat(s[i].Position);
            coarseH[k] = s[i].Position.Y;
        }

        // Every grid point is a function of the level alone, so the rows are worked out side by side; the heights are
        // the same whatever thread works out which row.
        var origin = Origin;
        int countX = CountX;
        float cellX = CellX, cellZ = CellZ;
        var heights = _h;
        Parallel.For(0, CountZ, j =>
        {
            for (int i = 0; i < countX; i++)
            {
                var p = new Vector2(origin.X + i * cellX, origin.Y + j * cellZ);
                // Road height carried out into the land, weighted towards the nearest parts of the road.
                float wsum = 0f, hsum = 0f, nearest = float.MaxValue;
                int nearestK = 0;
                for (int k = 0; k < coarseCount; k++)
                {
                    float d2 = Vector2.DistanceSquared(p, coarse[k]);
                    if (d2 < nearest) { nearest = d2; nearestK = k; }
                    float w = 1f / ((d2 + 400f) * (d2 + 400f));
                    wsum += w;
                    hsum += w * coarseH[k];
                }
                float baseH = hsum / wsum;
                float dRoad = MathF.Sqrt(nearest);
                float roadH = coarseH[nearestK];
                if (dRoad < flat + BlendWidth + 2f * stride * path.Spacing)
                    dRoad = ExactNearest(path, p, nearestK * stride, stride * 3, out roadH);

                float hills = SmoothStep(22f, 130f, dRoad) * hillHeight * Noise.Field(p.X + 5000f, p.Y + 5000f, 190f, 3, seed);
                float ripple = SmoothStep(flat, flat + BlendWidth, dRoad) * 1.2f * (Noise.Field(p.X, p.Y, 35f, 2, seed + 1) - 0.5f);
                float natural = baseH - 0.6f + hills + ripple;
                float corridor = roadH - BelowRoad;
                // The corridor widens over the stand yards, which follow the road's grade beside it.
                float onRoad = 1f - SmoothStep(flat, flat + BlendWidth, dRoad);
                float onYard = MathF.Max(YardWeight(path, def.LoadingStand, p, yardGrow), YardWeight(path, def.UnloadingStand, p, yardGrow));
                float h = Lerp(natural, corridor, MathF.Max(onRoad, onYard));
                for (int w = 0; w < def.Water.Count; w++) h = Basin(def.Water[w], p, h, seed + 2 + w);
                heights[j * countX + i] = h;
            }
        });
    }

    /// <summary>(x, z) of grid point (0, 0).</summary>
    public Vector2 Origin { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public float CellX { get; }
    public float CellZ { get; }
    public Vector2 Size => new((CountX - 1) * CellX, (CountZ - 1) * CellZ);

    public float this[int i, int j] => _h[j * CountX + i];

    public float MinHeight
    {
        get
        {
            float m = float.MaxValue;
            for (int i = 0; i < _h.Length; i++) m = MathF.Min(m, _h[i]);
            return m;
        }
    }

    public float MaxHeight
    {
        get
        {
            float m = float.MinValue;
            for (int i = 0; i < _h.Length; i++) m = MathF.Max(m, _h[i]);
            return m;
        }
    }

    /// <summary>Ground height at (x, z), on the same triangles as the ground mesh.</summary>
    public float HeightAt(Vector2 p)
    {
        float fx = Math.Clamp((p.X - Origin.X) / CellX, 0f, CountX - 1.0001f);
        float fz = Math.Clamp((p.Y - Origin.Y) / CellZ, 0f, CountZ - 1.0001f);
        int i = (int)fx, j = (int)fz;
        float tx = fx - i, tz = fz - j;
        float a = this[i, j], b = this[i + 1, j], c = this[i, j + 1], d = this[i + 1, j + 1];
        // Cells split along the diagonal from (i, j) to (i+1, j+1), as the terrain is drawn.
        return tx >= tz
            ? a + (b - a) * tx + (d - b) * tz
            : a + (c - a) * tz + (d - c) * tx;
    }

    private static float ExactNearest(RoadPath path, Vector2 p, int around, int reach, out float height)
    {
        var s = path.Samples;
        int from = Math.Max(0, around - reach), to = Math.Min(s.Count - 1, around + reach);
        float best = float.MaxValue;
        height = s[around].Position.Y;
        for (int i = from; i < to; i++)
        {
            var a = RoadPath.Flat(s[i].Position);
            var b = RoadPath.Flat(s[i + 1].Position);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector2.DistanceSquared(p, a + ab * t);
            if (d2 < best)
            {
                best = d2;
                height = s[i].Position.Y + (s[i + 1].Position.Y - s[i].Position.Y) * t;
            }
        }
        return MathF.Sqrt(best);
    }

    // 1 on a stand's yard and the ground cells around it, falling to 0 over the blend width.
    private static float YardWeight(RoadPath path, StandDefinition stand, Vector2 p, float grow)
    {
        var (c, along, away, _) = LevelMetrics.StandYard(path, stand);
        var d = p - c;
        float outAlong = MathF.Max(MathF.Abs(Vector2.Dot(d, along)) - LevelMetrics.StandYardLength * 0.5f, 0f);
        float outAway = MathF.Max(MathF.Abs(Vector2.Dot(d, away)) - LevelMetrics.StandYardDepth * 0.5f, 0f);
        float outside = MathF.Sqrt(outAlong * outAlong + outAway * outAway);
        return 1f - SmoothStep(grow, grow + BlendWidth, outside);
    }

    /// <summary>
    /// Water: a basin inside the rectangle with rounded, wavy shores just above the surface and a bed 2.5 m below
    /// it farther in; banks rise outside. The shore only ever lies inside the rectangle, so the water surface never
    /// shows beyond it and its corners stay hidden under land.
    /// </summary>
    private static float Basin(WaterArea water, Vector2 p, float h, int seed)
    {
        float hx = water.Size.X * 0.5f, hz = water.Size.Y * 0.5f;
        float corner = 0.45f * MathF.Min(hx, hz);
        var q = new Vector2(MathF.Abs(p.X - water.Center.X) - (hx - corner), MathF.Abs(p.Y - water.Center.Y) - (hz - corner));
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        outside += Noise.Field(p.X, p.Y, 9f, 2, seed) * MathF.Min(3f, 0.15f * MathF.Min(hx, hz));
        float target = outside <= 0f
            ? water.Level + 0.5f - MathF.Min(-outside, 6f) / 6f * 3f
            : water.Level + 0.5f + outside * 0.35f;
        return MathF.Min(h, target);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
