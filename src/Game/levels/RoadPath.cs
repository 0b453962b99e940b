using System.Numerics;

namespace CargoHaul.Game.Levels;

/// <summary>
/// The road's centre line: a centripetal Catmull-Rom curve through the route's control points, sampled at even
/// steps of about <see cref="TargetSpacing"/> metres. Distances are metres along the curve from its first point.
/// </summary>
public sealed class RoadPath
{
    /// <summary>Metres between samples, before rounding to fit the length evenly.</summary>
    public const float TargetSpacing = 2f;

    private readonly RoadSample[] _samples;

    // Segments i .. i + BlockSegments - 1 (from a multiple of it) lie inside circle i / BlockSegments on the ground plane.
    private const int BlockSegments = 16;
    private const float BlockMargin = 0.05f;
    private readonly (Vector2 Centre, float Radius)[] _blocks;

    /// <param name="points">At least two points, each at least 1 m from the previous one horizontally.</param>
    /// <param name="roadWidth">Width of the driving surface in metres.</param>
    public RoadPath(IReadOnlyList<RouteControlPoint> points, float roadWidth)
    {
        if (points.Count < 2) throw new ArgumentException("A road needs at least two points.", nameof(points));
        RoadWidth = roadWidth;
        var dense = SampleDense(points);
        var denseDist = new float[dense.Count];
        for (int i = 1; i < dense.Count; i++) denseDist[i] = denseDist[i - 1] + Vector3.Distance(dense[i - 1], dense[i]);
        Length = denseDist[^1];

        int n = Math.Max(1, (int)MathF.Round(Length / TargetSpacing));
        Spacing = Length / n;
        var pos = new Vector3[n + 1];
        int j = 0;
        for (int k = 0; k <= n; k++)
        {
            float d = k == n ? Length : k * Spacing;
            while (j < dense.Count - 2 && denseDist[j + 1] < d) j++;
            float span = denseDist[j + 1] - denseDist[j];
            float t = span > 1e-6f ? Math.Clamp((d - denseDist[j]) / span, 0f, 1f) : 0f;
            pos[k] = Vector3.Lerp(dense[j], dense[j + 1], t);
        }

        _samples = new RoadSample[n + 1];
        for (int k = 0; k <= n; k++)
        {
            var ahead = pos[Math.Min(k + 1, n)] - pos[Math.Max(k - 1, 0)];
            var forward = Vector3.Normalize(ahead);
            _samples[k] = new RoadSample(pos[k], forward, RightOf(forward), k == n ? Length : k * Spacing);
        }

        _blocks = new (Vector2, float)[(n + BlockSegments - 1) / BlockSegments];
        for (int b = 0; b < _blocks.Length; b++)
        {
            int first = b * BlockSegments, last = Math.Min(first + BlockSegments, n);
            var min = Flat(pos[first]);
            var max = min;
            for (int k = first + 1; k <= last; k++)
            {
                min = Vector2.Min(min, Flat(pos[k]));
                max = Vector2.Max(max, Flat(pos[k]));
            }
            var centre = (min + max) * 0.5f;
            float radius = 0f;
            for (int k = first; k <= last; k++) radius = MathF.Max(radius, Vector2.Distance(centre, Flat(pos[k])));
            _blocks[b] = (centre, radius);
        }
    }

    /// <summary>Metres along the curve from the first to the last control point.</summary>
    public float Length { get; }

    /// <summary>Metres between neighbouring samples.</summary>
    public float Spacing { get; }

    /// <summary>Width of the driving surface in metres.</summary>
    public float RoadWidth { get; }

    /// <summary>Samples from distance 0 to <see cref="Length"/>, <see cref="Spacing"/> metres apart.</summary>
    public IReadOnlyList<RoadSample> Samples => _samples;

    /// <summary>The centre line at <paramref name="at"/> metres along the route (clamped to the road's ends).</summary>
    /// <summary>
    /// Highest speed (m/s) that keeps the sideways acceleration under <paramref name="lateralLimit"/> (m/s²) over the
    /// road from <paramref name="from"/> to <paramref name="ahead"/> metres further on; <see cref="float.MaxValue"/> on a straight.
    /// </summary>
    public float BendSpeed(float from, float ahead, float lateralLimit)
    {
        float best = float.MaxValue;
        const float step = 6f;
        for (float d = 0; d < ahead; d += step)
        {
            var a = Evaluate(from + d).Forward;
            var b = Evaluate(from + d + step).Forward;
            float turn = MathF.Acos(Math.Clamp(a.X * b.X + a.Z * b.Z, -1f, 1f));
            if (turn < 1e-4f) continue;
            best = MathF.Min(best, MathF.Sqrt(lateralLimit * (step / turn)));
        }
        return best;
    }

    public RoadSample Evaluate(float at)
    {
        float f = Math.Clamp(at, 0f, Length) / Spacing;
        int i = Math.Min((int)f, _samples.Length - 2);
        if (i < 0) return _samples[0];
        float t = f - i;
        var a = _samples[i];
        var b = _samples[i + 1];
        var forward = Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t));
        return new RoadSample(Vector3.Lerp(a.Position, b.Position, t), forward, RightOf(forward), Math.Clamp(at, 0f, Length));
    }

    /// <summary>
    /// The nearest point of the centre line to a horizontal position (x, z): returns its distance along the route and
    /// gives the signed sideways offset in metres (positive to the right) and the horizontal gap.
    /// </summary>
    public float Project(Vector2 xz, out float lateral, out float gap) => Search(xz, 0, _samples.Length - 1, out lateral, out gap);

    /// <summary>
    /// Like <see cref="Project"/>, but only over the stretch within <paramref name="window"/> metres of
    /// <paramref name="near"/> metres along the route: cheap for a follower that knows roughly where it is.
    /// </summary>
    public float ProjectNear(Vector2 xz, float near, float window, out float lateral, out float gap)
    {
        int from = Math.Clamp((int)MathF.Floor((near - window) / Spacing), 0, _samples.Length - 1);
        int to = Math.Clamp((int)MathF.Ceiling((near + window) / Spacing), 0, _samples.Length - 1);
        return Search(xz, from, to, out lateral, out gap);
    }

    private float Search(Vector2 xz, int from, int to, out float lateral, out float gap)
    {
        float best = float.MaxValue, bestAt = 0f, bestLateral = 0f;
        for (int i = from; i + 1 <= to; i++)
        {
            // A run of segments that lies wholly farther than the best so far cannot hold a nearer point: skipped, it
            // changes nothing (the margin covers rounding), and most of a long road is skipped for any one point.
            if ((i & (BlockSegments - 1)) == 0 && best < float.MaxValue)
            {
                var (centre, radius) = _blocks[i / BlockSegments];
                float reach = Vector2.Distance(xz, centre) - radius - BlockMargin;
                if (reach > 0f && reach * reach > best)
                {
                    i += BlockSegments - 1;
                    continue;
                }
            }
            var a = Flat(_samples[i].Position);
            var b = Flat(_samples[i + 1].Position);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(xz - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d2 = Vector2.DistanceSquared(xz, q);
            if (d2 < best)
            {
                best = d2;
                bestAt = _samples[i].Distance + t * (_samples[i + 1].Distance - _samples[i].Distance);
                var dir = len2 > 1e-9f ? ab / MathF.Sqrt(len2) : Vector2.UnitY;
                // Right of a direction (dx, dz) is (dz, -dx) with x right and z forward.
                bestLateral = Vector2.Dot(xz - q, new Vector2(dir.Y, -dir.X));
            }
        }
        lateral = bestLateral;
        gap = MathF.Sqrt(best);
        return bestAt;
    }

    /// <summary>(x, z) of a world position.</summary>
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector3 RightOf(Vector3 forward)
    {
        var r = Vector3.Cross(Vector3.UnitY, forward);
        r.Y = 0f;
        return r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    private static List<Vector3> SampleDense(IReadOnlyList<RouteControlPoint> points)
    {
        int n = points.Count;
        var p = new Vector3[n + 2];
        for (int i = 0; i < n; i++) p[i + 1] = new Vector3(points[i].X, points[i].Height, points[i].Z);
        p[0] = 2f * p[1] - p[2];
        p[n + 1] = 2f * p[n] - p[n - 1];

        var dense = new List<Vector3>(n * 64);
        dense.Add(p[1]);
        for (int seg = 1; seg < n; seg++)
        {
            var p0 = p[seg - 1];
            var p1 = p[seg];
            var p2 = p[seg + 1];
            var p3 = p[seg + 2];
            float t0 = 0f;
            float t1 = t0 + Knot(p0, p1);
            float t2 = t1 + Knot(p1, p2);
            float t3 = t2 + Knot(p2, p3);
            int steps = Math.Max(8, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / 0.25f));
            for (int s = 1; s <= steps; s++)
            {
                float t = t1 + (t2 - t1) * s / steps;
                var a1 = Mix(p0, p1, t0, t1, t);
                var a2 = Mix(p1, p2, t1, t2, t);
                var a3 = Mix(p2, p3, t2, t3, t);
                var b1 = Mix(a1, a2, t0, t2, t);
                var b2 = Mix(a2, a3, t1, t3, t);
                dense.Add(Mix(b1, b2, t1, t2, t));
            }
        }
        return dense;
    }

    // Centripetal knots measured on the ground plane: heights are small and must not bend the plan view.
    private static float Knot(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Max(MathF.Sqrt(MathF.Sqrt(dx * dx + dz * dz)), 1e-3f);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
