/*
 * Decides whether a level that has been read can be played, and throws the JsonFields failure for
 * the first broken rule, naming the field at fault. Validate runs the checks in a fixed order:
 * identity and control points first, then a RoadPath is built from the route, and the remaining
 * checks measure against that path. Later checks lean on earlier ones, so placements are compared
 * with the road only after its shape has passed. Nothing is changed or returned; coming back
 * without an exception means that the level passed. Distances are in metres, and ground positions
 * are Vector2 values with world z in Y.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using static CargoHaul.Game.Levels.JsonFields;

namespace CargoHaul.Game.Levels;

/// <summary>Checks a read level against the game's rules: numbering, season, cargo, a drivable road, the order of placements and what may lie where.</summary>
internal static partial class LevelValidator
{
    /// <summary>
    /// Exactly two digits are captured, so "level07.json" matches with "07" while "level7.json"
    /// does not.
    /// </summary>
    [GeneratedRegex(@"^level(\d\d)\.json$")]
    private static partial Regex FileNamePattern();

    public static void Validate(LevelDefinition def)
    {
        var f = new JsonFields(def.FileName);
        // Needs no road, so a wrong file name, season or cargo is reported before any geometry is
        // computed.
        CheckIdentity(def, f);
        // Runs before RoadPath is constructed, so that the curve is never built from points lying
        // on top of each other.
        CheckControlPoints(def, f);
        var path = new RoadPath(def.Route, def.RoadWidth);
        CheckRoadShape(def, path, f);
        CheckPlacements(def, path, f);
        CheckWater(def, path, f);
        CheckStandYards(def, path, f);
        CheckProps(def, path, f);
        CheckTraffic(def, path, f);
    }

    private static void CheckIdentity(LevelDefinition def, JsonFields f)
    {
        var m = FileNamePattern().Match(def.FileName);
        if (!m.Success) throw f.Fail(null, "a level file must be named levelNN.json, NN being its two-digit number");
        // Parsing drops the leading zero, so "07" becomes 7 and can be compared with the level
        // number in the file.
        int fromName = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (fromName != def.Level) throw f.Fail("level", $"{def.Level} does not match the file name, which says level {fromName}");

        var season = LevelDefinition.SeasonOf(def.Level);
        if (def.Season != season)
            throw f.Fail("season", $"\"{Name(def.Season)}\" is wrong for level {def.Level}; levels {SeasonLook.Summer.FirstLevel} to {SeasonLook.Summer.LastLevel} are \"summer\", {SeasonLook.Winter.FirstLevel} to {SeasonLook.Winter.LastLevel} \"winter\"");

        // The truck is loaded with one kind and the unloading stand takes that kind off again.
        if (def.UnloadingStand.Cargo != def.LoadingStand.Cargo)
            throw f.Fail("unloadingStand.cargo", $"\"{def.UnloadingStand.Cargo}\" is not the cargo the loading stand gives (\"{def.LoadingStand.Cargo}\")");
    }

    private static void CheckControlPoints(LevelDefinition def, JsonFields f)
    {
        for (int i = 1; i < def.Route.Count; i++)
        {
            var a = def.Route[i - 1];
            var b = def.Route[i];
            // Measured on the ground only: two points with the same x and z but different heights
            // count as 0 m apart and are refused.
            float d = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
            if (d < LevelMetrics.MinControlSpacing)
                throw f.Fail($"route[{i}]", $"is {Fmt(d)} m from route[{i - 1}]; points must be at least {Fmt(LevelMetrics.MinControlSpacing)} m apart");
        }
    }

    private static void CheckRoadShape(LevelDefinition def, RoadPath path, JsonFields f)
    {
        if (path.Length < LevelMetrics.MinRouteLength)
            throw f.Fail("route", $"the road is only {Fmt(path.Length)} m long; at least {Fmt(LevelMetrics.MinRouteLength)} m are needed");

        var s = path.Samples;
        // The chords reach two samples to each side of sample i, so the first and last two samples
        // have no radius of their own.
        const int k = 2;
        for (int i = k; i + k < s.Count; i++)
        {
            var a = RoadPath.Flat(s[i].Position - s[i - k].Position);
            var b = RoadPath.Flat(s[i + k].Position - s[i].Position);
            float la = a.Length(), lb = b.Length();
            // Coinciding samples give no direction, and dividing by their length would spoil the
            // cosine.
            if (la < 1e-4f || lb < 1e-4f) continue;
            // Rounding can push the quotient slightly past 1, where Acos returns NaN; a NaN radius
            // would then slip through the comparison below.
            float cos = Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f);
            float angle = MathF.Acos(cos);
            // On a straight the angle is close to zero and the radius unbounded, so there is
            // nothing to test.
            if (angle < 1e-5f) continue;
            // Radius is arc length over turning angle. The direction turns by angle between the
            // midpoints of the two chords, which lie about half their summed length apart: two 4 m
            // chords meeting at 0.2 rad give 0.5 * 8 / 0.2 = 20 m.
            float radius = 0.5f * (la + lb) / angle;
            if (radius < LevelMetrics.MinCurveRadius)
                throw f.Fail("route", $"the curve at {Fmt(s[i].Distance)} m has a radius of {Fmt(radius)} m; the truck needs at least {Fmt(LevelMetrics.MinCurveRadius)} m");
        }

        for (int i = 0; i + 1 < s.Count; i++)
        {
            var d = s[i + 1].Position - s[i].Position;
            float run = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            // Rise over horizontal run, uphill and downhill alike: 0.5 m over 5 m is 0.1, shown as
            // 10 %. Samples with practically no run count as flat to avoid dividing by zero.
            float grade = run > 1e-4f ? MathF.Abs(d.Y) / run : 0f;
            // The small tolerance lets a road built exactly at the limit pass despite rounding.
            if (grade > LevelMetrics.MaxGrade + 1e-4f)
                throw f.Fail("route", $"the grade at {Fmt(s[i].Distance)} m is {Fmt(grade * 100f)} %; at most {Fmt(LevelMetrics.MaxGrade * 100f)} % is drivable");
        }

        // The distance is between centre lines, so one full road width covers the two half roads
        // and the margin is what remains between them.
        float apart = def.RoadWidth + LevelMetrics.SeparationMargin;
        if (FirstSelfApproach(s, apart, out int first, out int second, out float closest))
            throw f.Fail("route", $"the road at {Fmt(s[second].Distance)} m comes within {Fmt(closest)} m of itself at {Fmt(s[first].Distance)} m; separate parts must stay {Fmt(apart)} m apart");
    }

    /// <summary>
    /// The first pair of samples (lowest <paramref name="first"/>, then lowest <paramref name="second"/>) that lie closer
    /// than <paramref name="apart"/> on the ground but are not neighbours along the road. Samples are binned in a grid of
    /// cells <paramref name="apart"/> wide, so each sample is compared only with those of the nine cells around it:
    /// near-linear in the road's length, where comparing every pair made a long road take minutes.
    /// </summary>
    private static bool FirstSelfApproach(IReadOnlyList<RoadSample> s, float apart, out int first, out int second, out float closest)
    {
        // Out parameters need a value on every path; -1, -1 and 0 are what the caller gets along
        // with false.
        first = second = -1;
        closest = 0f;
        // Parts closer along the route than this are neighbours on one curve, not separate parts.
        float neighbours = 2f * apart;
        int n = s.Count;
        var cellX = new int[n];
        var cellZ = new int[n];
        var order = new int[n];
        var keys = new long[n];
        for (int i = 0; i < n; i++)
        {
            var p = RoadPath.Flat(s[i].Position);
            // Floor, unlike a plain cast, keeps cells equally wide on both sides of zero: with
            // apart at 10, x = -3 falls in cell -1 and x = 3 in cell 0.
            cellX[i] = (int)MathF.Floor(p.X / apart);
            cellZ[i] = (int)MathF.Floor(p.Y / apart);
            keys[i] = CellKey(cellX[i], cellZ[i]);
            order[i] = i;
        }
        // Sorting by cell, then by index, puts each cell's samples in one run, in road order.
        System.Array.Sort(keys, order);
        // Maps a cell to its slice of order, so the samples of a cell are order[Start] to
        // order[Start + Count - 1]. Empty cells have no entry.
        var runs = new Dictionary<long, (int Start, int Count)>();
        for (int k = 0; k < n;)
        {
            int start = k;
            while (k < n && keys[k] == keys[start]) k++;
            // Array.Sort is not stable, so samples with equal keys may come out shuffled. The
            // early break in the search below relies on ascending indices within a run.
            System.Array.Sort(order, start, k - start);
            runs[keys[start]] = (start, k - start);
        }

        // Going up through i and returning at the first one with a partner is what makes first the
        // lowest possible index.
        for (int i = 0; i < n; i++)
        {
            var p = RoadPath.Flat(s[i].Position);
            // Kept across all nine cells, since the lowest partner may sit in any of them.
            int best = int.MaxValue;
            float bestGap = 0f;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    // Two points closer than apart differ by at most one cell in each direction,
                    // so these nine cells hold every possible partner.
                    if (!runs.TryGetValue(CellKey(cellX[i] + dx, cellZ[i] + dz), out var run)) continue;
                    for (int k = run.Start; k < run.Start + run.Count; k++)
                    {
                        int j = order[k];
                        // Pairs with a lower index were already tried when that sample was i.
                        if (j <= i) continue;
                        // Runs are in road order: nothing later in this cell can beat the best found.
                        if (j >= best) break;
                        // Skips ahead instead of stopping, because samples further along the run
                        // are further along the road. With apart at 12, partners less than 24 m
                        // onward are ignored.
                        if (s[j].Distance - s[i].Distance < neighbours) continue;
                        float gap = Vector2.Distance(p, RoadPath.Flat(s[j].Position));
                        if (gap < apart)
                        {
                            best = j;
                            bestGap = gap;
                        }
                    }
                }
            if (best != int.MaxValue)
            {
                first = i;
                second = best;
                // This is the gap of the reported pair, not the smallest gap found anywhere on the
                // road.
                closest = bestGap;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Packs x into the high 32 bits and z into the low 32. The cast to uint stops a negative z
    /// from being sign-extended over x: (1, -1) gives 0x00000001FFFFFFFF, whereas without it every
    /// x would collapse to -1.
    /// </summary>
    private static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    private static void CheckPlacements(LevelDefinition def, RoadPath path, JsonFields f)
    {
        float len = path.Length;
        // Comes before the other rules so that a place past the end of the road is reported as
        // such, and len - def.EndAt below is not negative.
        Beyond(f, "start.at", def.StartAt, len);
        Beyond(f, "loadingStand.at", def.LoadingStand.At, len);
        Beyond(f, "unloadingStand.at", def.UnloadingStand.At, len);
        Beyond(f, "end.at", def.EndAt, len);
        for (int i = 0; i < def.Checkpoints.Count; i++) Beyond(f, $"checkpoints[{i}]", def.Checkpoints[i], len);

        if (def.StartAt < LevelMetrics.StartLeadIn)
            throw f.Fail("start.at", $"{Fmt(def.StartAt)} leaves too little road behind the truck; at least {Fmt(LevelMetrics.StartLeadIn)} m are needed");
        if (len - def.EndAt < LevelMetrics.EndRunOut)
            throw f.Fail("end.at", $"{Fmt(def.EndAt)} leaves only {Fmt(len - def.EndAt)} m of road after the end volume; at least {Fmt(LevelMetrics.EndRunOut)} m are needed");

        // These three calls chain the order start, loading, unloading, end. Each compares only
        // with the place before it, which is enough to order all four.
        After(f, "loadingStand.at", def.LoadingStand.At, "start.at", def.StartAt, LevelMetrics.PlacementGap);
        After(f, "unloadingStand.at", def.UnloadingStand.At, "loadingStand.at", def.LoadingStand.At, LevelMetrics.PlacementGap);
        After(f, "end.at", def.EndAt, "unloadingStand.at", def.UnloadingStand.At, LevelMetrics.PlacementGap);

        var fixedPlaces = new (string Field, float At)[]
        {
            ("start.at", def.StartAt), ("loadingStand.at", def.LoadingStand.At),
            ("unloadingStand.at", def.UnloadingStand.At), ("end.at", def.EndAt),
        };
        for (int i = 0; i < def.Checkpoints.Count; i++)
        {
            string field = $"checkpoints[{i}]";
            float at = def.Checkpoints[i];
            // Equality gets its own message before the order test; both come before the gap test,
            // which would otherwise report a zero or negative distance.
            if (i > 0 && at == def.Checkpoints[i - 1]) throw f.Fail(field, $"{Fmt(at)} repeats checkpoints[{i - 1}]");
            if (i > 0 && at < def.Checkpoints[i - 1])
                throw f.Fail(field, $"{Fmt(at)} comes before checkpoints[{i - 1}] ({Fmt(def.Checkpoints[i - 1])}); list checkpoints in driving order");
            // Both ends are excluded: a checkpoint exactly at the start or the end is refused.
            if (at <= def.StartAt || at >= def.EndAt)
                throw f.Fail(field, $"{Fmt(at)} is not between start.at ({Fmt(def.StartAt)}) and end.at ({Fmt(def.EndAt)})");
            // As the list is known to ascend by now, comparing with the previous entry covers the
            // spacing among all checkpoints.
            if (i > 0 && at - def.Checkpoints[i - 1] < LevelMetrics.CheckpointGap)
                throw f.Fail(field, $"{Fmt(at)} is only {Fmt(at - def.Checkpoints[i - 1])} m after checkpoints[{i - 1}]; keep {Fmt(LevelMetrics.CheckpointGap)} m apart");
            // A checkpoint can lie on either side of a stand, so the gap is taken as an absolute
            // value against all four places.
            foreach (var (other, otherAt) in fixedPlaces)
            {
                float gap = MathF.Abs(at - otherAt);
                if (gap < LevelMetrics.CheckpointGap)
                    throw f.Fail(field, $"{Fmt(at)} is only {Fmt(gap)} m from {other} ({Fmt(otherAt)}); keep {Fmt(LevelMetrics.CheckpointGap)} m apart");
            }
        }
    }

    private static void CheckWater(LevelDefinition def, RoadPath path, JsonFields f)
    {
        var (gmin, gmax) = LevelMetrics.GroundBounds(path);
        // Half the width the road takes up on the ground, from the centre line to the outer reach
        // of the kerb. A 10 m road with a kerb reach of 1 m would give 6 m.
        float halfFoot = def.RoadWidth * 0.5f + LevelMetrics.KerbReach;
        var s = path.Samples;
        for (int w = 0; w < def.Water.Count; w++)
        {
            var water = def.Water[w];
            string field = $"water[{w}]";
            if (water.Min.X < gmin.X || water.Min.Y < gmin.Y || water.Max.X > gmax.X || water.Max.Y > gmax.Y)
                throw f.Fail(field, $"reaches outside the level's ground (x {Fmt(gmin.X)} to {Fmt(gmax.X)}, z {Fmt(gmin.Y)} to {Fmt(gmax.Y)})");

            for (int i = 0; i < s.Count; i++)
            {
                // Measured from the road's edge, so zero or less means that the water reaches
                // under the road. Such a spot needs the height of a bridge, while water merely
                // within ShoreReach needs only ShoreClearance.
                float gap = water.DistanceTo(RoadPath.Flat(s[i].Position)) - halfFoot;
                float above = s[i].Position.Y - water.Level;
                if (gap <= 0f && above < LevelMetrics.BridgeClearance)
                    throw f.Fail(field, $"covers the road at {Fmt(s[i].Distance)} m, where the road is {Fmt(above)} m above the water; a bridge needs at least {Fmt(LevelMetrics.BridgeClearance)} m");
                if (gap > 0f && gap <= LevelMetrics.ShoreReach && above < LevelMetrics.ShoreClearance)
                    throw f.Fail(field, $"comes within {Fmt(gap)} m of the road at {Fmt(s[i].Distance)} m, where the road is {Fmt(above)} m above the water; keep the road at least {Fmt(LevelMetrics.ShoreClearance)} m above water nearby");
            }

            // A road high enough to cross the water has passed the loop above, but the truck's
            // stops and the checkpoints still may not be on it. Each is tested over the length it
            // occupies, 6 m for a checkpoint.
            NotOnBridge(f, "start.at", def.StartAt, path, water, w, halfFoot, LevelMetrics.TruckStandLength);
            NotOnBridge(f, "loadingStand.at", def.LoadingStand.At, path, water, w, halfFoot, LevelMetrics.StandYardLength);
            NotOnBridge(f, "unloadingStand.at", def.UnloadingStand.At, path, water, w, halfFoot, LevelMetrics.StandYardLength);
            NotOnBridge(f, "end.at", def.EndAt, path, water, w, halfFoot, LevelMetrics.TruckStandLength);
            for (int i = 0; i < def.Checkpoints.Count; i++)
                NotOnBridge(f, $"checkpoints[{i}]", def.Checkpoints[i], path, water, w, halfFoot, 6f);
        }
    }

    private static void CheckStandYards(LevelDefinition def, RoadPath path, JsonFields f)
    {
        var (gmin, gmax) = LevelMetrics.GroundBounds(path);
        float halfFoot = def.RoadWidth * 0.5f + LevelMetrics.KerbReach;
        foreach (var (field, stand) in new[] { ("loadingStand", def.LoadingStand), ("unloadingStand", def.UnloadingStand) })
        {
            // c is the yard's centre, along runs with the road and away points from the road into
            // the yard, so u and v below are offsets from the centre in metres.
            var (c, along, away, _) = LevelMetrics.StandYard(path, stand);
            string side = stand.Side == StandSide.Right ? "right" : "left";
            for (int w = 0; w < def.Water.Count; w++)
            {
                var water = def.Water[w];
                // Sample the yard on a 2 m grid: rectangles of any orientation against the water's rectangle.
                for (float u = -LevelMetrics.StandYardLength / 2; u <= LevelMetrics.StandYardLength / 2; u += 2f)
                    for (float v = -LevelMetrics.StandYardDepth / 2; v <= LevelMetrics.StandYardDepth / 2; v += 2f)
                    {
                        var p = c + along * u + away * v;
                        // The margin also covers the spaces of the grid: with unit axes, the
                        // middle of a 2 m square is about 1.41 m from its corners, so water poking
                        // in between the sampled points is still noticed.
                        if (water.DistanceTo(p) < 2f)
                            throw f.Fail(field + ".side", $"the stand's yard on the {side} lies in water[{w}]");
                    }
            }

            // On a tight curve the straight yard would cut into the kerbs on the inside.
            for (float u = -LevelMetrics.StandYardLength / 2; u <= LevelMetrics.StandYardLength / 2; u += 2f)
            {
                // Walks the yard's edge nearest to the road, half the depth back from the centre.
                // This is where a bend towards the stand would meet it.
                var p = c + along * u - away * (LevelMetrics.StandYardDepth / 2);
                path.Project(p, out _, out float gap);
                if (gap < halfFoot + 0.4f)
                    throw f.Fail(field + ".at", $"the stand's yard on the {side} runs into the road on this curve; move the stand to a straighter part of the road");
            }

            var s = path.Samples;
            for (int i = 0; i < s.Count; i++)
            {
                // The road beside the stand is bound to be close to the yard and has been covered
                // by the edge test above. Only parts further along than yard length plus depth are
                // tested here, such as a bend that comes back behind the stand.
                if (MathF.Abs(s[i].Distance - stand.At) < LevelMetrics.StandYardLength + LevelMetrics.StandYardDepth) continue;
                var p = RoadPath.Flat(s[i].Position);
                // The centre line sample is widened by the road's half footprint and 1 m, so the
                // kerbs are kept out of the yard too.
                if (LevelMetrics.InStandYard(path, stand, p, halfFoot + 1f))
                    throw f.Fail(field + ".side", $"the stand's yard on the {side} overlaps the road at {Fmt(s[i].Distance)} m");
            }

            if (c.X < gmin.X || c.Y < gmin.Y || c.X > gmax.X || c.Y > gmax.Y)
                throw f.Fail(field + ".side", "the stand's yard lies outside the level's ground");
        }
    }

    private static void CheckProps(LevelDefinition def, RoadPath path, JsonFields f)
    {
        var (gmin, gmax) = LevelMetrics.GroundBounds(path);
        float halfFoot = def.RoadWidth * 0.5f + LevelMetrics.KerbReach;
        for (int i = 0; i < def.Props.Count; i++)
        {
            var prop = def.Props[i];
            string field = $"props[{i}].at";
            string where = $"[{Fmt(prop.At.X)}, {Fmt(prop.At.Y)}]";
            // The prop is treated as a circle of this radius in the tests below, which is why r
            // widens each limit.
            float r = LevelMetrics.PropRadius(prop.Kind);
            if (prop.At.X - r < gmin.X || prop.At.Y - r < gmin.Y || prop.At.X + r > gmax.X || prop.At.Y + r > gmax.Y)
                throw f.Fail(field, $"{where} is outside the level's ground (x {Fmt(gmin.X)} to {Fmt(gmax.X)}, z {Fmt(gmin.Y)} to {Fmt(gmax.Y)})");
            path.Project(prop.At, out _, out float gap);
            // The prop's whole circle must clear the kerb: with a half footprint of 6 m and a
            // radius of 2 m, its centre must be at least 8 m from the centre line.
            if (gap < halfFoot + r)
                throw f.Fail(field, $"{where} is on the road ({Fmt(gap)} m from its centre line; a {Name(prop.Kind)} needs {Fmt(halfFoot + r)} m)");
            for (int w = 0; w < def.Water.Count; w++)
                if (def.Water[w].DistanceTo(prop.At) < r && prop.Kind != PropKind.Rock)
                    throw f.Fail(field, $"{where} is in water[{w}]");
            if (LevelMetrics.InStandYard(path, def.LoadingStand, prop.At, r))
                throw f.Fail(field, $"{where} is in the loading stand's yard");
            if (LevelMetrics.InStandYard(path, def.UnloadingStand, prop.At, r))
                throw f.Fail(field, $"{where} is in the unloading stand's yard");
        }
    }

    private static void CheckTraffic(LevelDefinition def, RoadPath path, JsonFields f)
    {
        // Uses the carriageway alone, without the kerb reach that the other checks add, because
        // vehicles belong between the kerbs.
        float half = def.RoadWidth * 0.5f;
        for (int t = 0; t < def.Traffic.Count; t++)
        {
            var traffic = def.Traffic[t];
            // With two points a loop would only run back and forth along one line.
            if (traffic.Loop && traffic.Points.Count < 3)
                throw f.Fail($"traffic[{t}].path", $"a looping path needs at least 3 points, found {traffic.Points.Count}");
            for (int i = 0; i < traffic.Points.Count; i++)
            {
                var p = traffic.Points[i];
                path.Project(p, out _, out float gap);
                if (gap > half)
                    throw f.Fail($"traffic[{t}].path[{i}]", $"[{Fmt(p.X)}, {Fmt(p.Y)}] is {Fmt(gap)} m from the road's centre line; traffic drives on the road (within {Fmt(half)} m)");
                // Points less than 1 m apart count as a repeat, not just identical ones. The first
                // point has no predecessor to compare with.
                if (i > 0 && Vector2.Distance(p, traffic.Points[i - 1]) < 1f)
                    throw f.Fail($"traffic[{t}].path[{i}]", $"repeats the point before it");
            }
        }
    }

    /// <summary>
    /// Steps through the stretch of road of the given length centred on at, every 2 m, and fails if
    /// any sample is within the road's half footprint plus 2 m of the water. Height plays no part,
    /// so even a high bridge is refused. A length of 6 tests the offsets -3, -1, 1 and 3.
    /// </summary>
    private static void NotOnBridge(JsonFields f, string field, float at, RoadPath path, WaterArea water, int index, float halfFoot, float length)
    {
        for (float u = -length / 2; u <= length / 2; u += 2f)
        {
            var s = path.Evaluate(at + u);
            if (water.DistanceTo(RoadPath.Flat(s.Position)) <= halfFoot + 2f)
                throw f.Fail(field, $"{Fmt(at)} is on a bridge over water[{index}]; place it on solid ground");
        }
    }

    private static void Beyond(JsonFields f, string field, float at, float length)
    {
        // A place exactly at the road's end passes here; CheckPlacements demands the run-out
        // separately.
        if (at > length) throw f.Fail(field, $"{Fmt(at)} is beyond the route's length {Fmt(length)} m");
    }

    /// <summary>
    /// Tests order before spacing, so a swapped pair is reported as out of order and the distance
    /// in the second message is always positive. A gap of exactly the required size passes.
    /// </summary>
    private static void After(JsonFields f, string field, float at, string prevField, float prevAt, float gap)
    {
        if (at <= prevAt) throw f.Fail(field, $"{Fmt(at)} must come after {prevField} ({Fmt(prevAt)})");
        if (at - prevAt < gap) throw f.Fail(field, $"{Fmt(at)} is only {Fmt(at - prevAt)} m after {prevField} ({Fmt(prevAt)}); at least {Fmt(gap)} m are needed");
    }

    /// <summary>
    /// Gives the spelling used in the level file, so that messages quote what the author of a level
    /// has to type.
    /// </summary>
    private static string Name(Season s) => s == Season.Summer ? "summer" : "winter";
    /// <summary>
    /// Lowercasing by the invariant culture keeps the messages the same whatever the machine's
    /// language settings.
    /// </summary>
    private static string Name(PropKind k) => k.ToString().ToLowerInvariant();
}
