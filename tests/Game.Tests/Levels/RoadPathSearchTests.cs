using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Levels;

public sealed class RoadPathSearchTests
{
    /// <summary>
    /// Searching near a known position finds what the whole-route search finds, for points on and beside the road of
    /// every shipped level, however the known position lags behind or runs ahead by a few metres.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -6f)]
    [InlineData(-4f, 9f)]
    public void The_search_near_the_last_position_agrees_with_the_whole_route(float sideways, float lag)
    {
        var content = GameContent.Current;
        for (int level = 1; level <= content.Levels.Count; level++)
        {
            var path = content.Path(level);
            for (float at = 0f; at <= path.Length; at += 7f)
            {
                var s = path.Evaluate(at);
                var p = s.Position + s.Right * sideways;
                var xz = new Vector2(p.X, p.Z);
                float whole = path.Project(xz, out float lateral, out float gap);
                float near = path.ProjectNear(xz, at + lag, 40f, out float nearLateral, out float nearGap);
                Assert.True(MathF.Abs(whole - near) < 1e-3f, $"level {level} at {at} m: whole route {whole}, near {near}");
                Assert.Equal(lateral, nearLateral, 3);
                Assert.Equal(gap, nearGap, 3);
            }
        }
    }

    /// <summary>
    /// The search skips stretches of road that lie farther than the best match so far; that must never change an
    /// answer. Every shipped road is checked against a plain scan of every segment, bit for bit, for points on the
    /// road, beside it, far out in the land and just off its ends.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-11f)]
    [InlineData(60f)]
    [InlineData(-240f)]
    public void Skipping_far_stretches_gives_exactly_what_a_full_scan_gives(float sideways)
    {
        var content = GameContent.Current;
        for (int level = 1; level <= content.Levels.Count; level++)
        {
            var path = content.Path(level);
            for (float at = -20f; at <= path.Length + 20f; at += 3.1f)
            {
                var s = path.Evaluate(at);
                var p = s.Position + s.Right * sideways + s.Forward * (at < 0f ? at : at > path.Length ? at - path.Length : 0f);
                var xz = new Vector2(p.X, p.Z);
                float got = path.Project(xz, out float lateral, out float gap);
                float want = FullScan(path, xz, out float wantLateral, out float wantGap);
                Assert.True(got == want && lateral == wantLateral && gap == wantGap,
                    $"level {level} at {at} m, {sideways} m aside: got ({got}, {lateral}, {gap}), full scan ({want}, {wantLateral}, {wantGap})");
            }
        }
    }

    // Every segment in order, the first nearest one winning: the answer the search must give.
    private static float FullScan(RoadPath path, Vector2 xz, out float lateral, out float gap)
    {
        var samples = path.Samples;
        float best = float.MaxValue, bestAt = 0f, bestLateral = 0f;
        for (int i = 0; i + 1 < samples.Count; i++)
        {
            var a = RoadPath.Flat(samples[i].Position);
            var b = RoadPath.Flat(samples[i + 1].Position);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(xz - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d2 = Vector2.DistanceSquared(xz, q);
            if (d2 < best)
            {
                best = d2;
                bestAt = samples[i].Distance + t * (samples[i + 1].Distance - samples[i].Distance);
                var dir = len2 > 1e-9f ? ab / MathF.Sqrt(len2) : Vector2.UnitY;
                bestLateral = Vector2.Dot(xz - q, new Vector2(dir.Y, -dir.X));
            }
        }
        lateral = bestLateral;
        gap = MathF.Sqrt(best);
        return bestAt;
    }
}
