/*
 * Turns a sampled centre line into the road's scene objects. The constructor first flags the path
 * samples that need a bridge, then thins the samples down to stations, the cross-sections where
 * most meshes get a row of vertices. Build walks the stations, splits them into alternating runs
 * of road and bridge, and lets each run add its pieces to shared meshes, which then become
 * renderers and colliders. Lateral offsets are metres from the centre line, positive to the right,
 * and a side of -1 or 1 mirrors a piece. Heights are relative to the road surface at that sample.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Game.Art;

namespace CargoHaul.Game.Levels;

/// <summary>
/// Builds the road along its curve: the driving surface, kerbs, verges (snow banks in winter), bridges where the
/// road crosses water or low ground, and the road's static collider.
/// </summary>
internal sealed class RoadBuilder
{
    // A low kerb with long bevels either side: a tyre rolls up and over it from the road or from the shoulder at any
    // speed, and neither face is steep enough to push a wheel along it like a rail.
    private const float KerbRise = 0.06f;
    /// <summary>
    /// Sideways distance from the road's edge to the kerb's crest, not a height. The road-side
    /// bevel climbs 0.06 m over these 0.25 m.
    /// </summary>
    private const float KerbTop = 0.25f;
    /// <summary>
    /// Height of the kerb's outer foot against the road surface. Kerb, Shoulder and Verge all start
    /// or end on it, so their edges meet; changing it in only one of them opens a gap.
    /// </summary>
    private const float KerbFootDrop = -0.05f;
    /// <summary>
    /// Measured outward from the kerb's foot. It sets the summer verge and the shoulder collider;
    /// the winter bank works out its own width.
    /// </summary>
    private const float VergeWidth = 2.2f;
    private const float ParapetHeight = 0.3f;
    private const float ParapetWidth = 0.45f;
    /// <summary>
    /// How far the bridge's underside lies below the road surface. Parapet draws its outer face
    /// down to it and Piers stops its columns there.
    /// </summary>
    private const float DeckDepth = 1f;
    /// <summary>
    /// Target length of a railing piece. Railings rounds the count, so the real length differs a
    /// little from bridge to bridge.
    /// </summary>
    private const float RailChunk = 3f;

    private readonly LevelDefinition _def;
    private readonly RoadPath _path;
    private readonly LevelGround _ground;
    private readonly float _half;
    /// <summary>
    /// One flag per path sample, not per station. Look it up through _stations when starting from a
    /// station number.
    /// </summary>
    private readonly bool[] _bridge;
    /// <summary>
    /// Indices into the path's samples, in ascending order, with the first and last sample
    /// included. Methods that take a station expect a position in this list, not a sample index.
    /// </summary>
    private readonly List<int> _stations = new();
    private readonly List<RouteRange> _bridges = new();

    public RoadBuilder(LevelDefinition def, RoadPath path, LevelGround ground)
    {
        _def = def;
        _path = path;
        _ground = ground;
        _half = def.RoadWidth * 0.5f;
        // Order matters here: FindBridges reads the fields set above and also fills _bridges, and
        // ChooseStations needs the finished flags to put stations at the bridge ends.
        _bridge = FindBridges();
        ChooseStations();
    }

    /// <summary>Stretches built as bridges.</summary>
    public IReadOnlyList<RouteRange> Bridges => _bridges;

    public bool IsBridgeAt(float at)
    {
        // Both ends of a range count as bridge, and a route without bridges gives false.
        for (int i = 0; i < _bridges.Count; i++)
            if (_bridges[i].Contains(at)) return true;
        return false;
    }

    /// <summary>Creates the road's meshes under <paramref name="road"/> and its collider on it; returns the triangles drawn.</summary>
    public int Build(GameObject road, LevelArt art)
    {
        var surface = new SurfaceMesh();
        var deck = new SurfaceMesh();
        var kerbs = new SurfaceMesh();
        var verges = new SurfaceMesh();
        var shoulders = new SurfaceMesh();
        var parapets = new SurfaceMesh();
        var railings = new MeshAccumulator();
        // Collected over all bridges and turned into colliders at the end, because each box needs
        // an object with its own position and rotation.
        var railBoxes = new List<(Vector3 Center, Quaternion Rotation, Vector3 Size)>();
        bool winter = _def.Season == Season.Winter;

        var s = _path.Samples;
        // Station where the current run begins. A finished run's last station is also the next
        // one's first, so neighbouring runs share a cross-section and leave no gap.
        int start = 0;
        for (int k = 1; k < _stations.Count; k++)
        {
            bool runBridge = SegmentIsBridge(start);
            bool last = k == _stations.Count - 1;
            // Segment k starts at station k, so the run goes on while that segment is of the same
            // kind. With stations 0 to 5 and bridge flags on 2 and 3, the runs are road 0-2,
            // bridge 2-3 and road 3-5. The last station closes whatever run is open.
            if (!last && SegmentIsBridge(k) == runBridge) continue;
            int from = start, to = k;
            if (runBridge)
            {
                Ribbon(deck, from, to, -_half, 0f, _half, 0f, Vector3.UnitY, SurfaceUv);
                for (int side = -1; side <= 1; side += 2) Parapet(parapets, from, to, side);
                // Railings and piers take metres along the route instead of stations, since they
                // space themselves evenly along the curve.
                Railings(railings, railBoxes, s[_stations[from]].Distance, s[_stations[to]].Distance);
                // Piers go into the railing mesh and so are drawn with the same scenery material.
                Piers(railings, s[_stations[from]].Distance, s[_stations[to]].Distance);
            }
            else
            {
                Ribbon(surface, from, to, -_half, 0f, _half, 0f, Vector3.UnitY, SurfaceUv);
                for (int side = -1; side <= 1; side += 2)
                {
                    Kerb(kerbs, from, to, side);
                    Verge(verges, from, to, side, winter);
                    Shoulder(shoulders, from, to, side);
                }
            }
            start = k;
        }

        int triangles = 0;
        triangles += Draw(road, "Road Surface", surface, art.RoadMaterials[0]);
        triangles += Draw(road, "Kerbs", kerbs, art.RoadMaterials[1]);
        triangles += Draw(road, "Bridge Decks", deck, art.RoadMaterials[2]);
        triangles += Draw(road, "Verges", verges, art.VergeFor(_def.Season));
        triangles += Draw(road, "Bridge Sides", parapets, art.Yard);
        if (railings.TriangleCount > 0)
        {
            var go = road.CreateChild("Bridge Railings");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = railings.ToMesh("Bridge Railings");
            r.SharedMaterial = art.Scenery;
            r.IsStatic = true;
            triangles += railings.TriangleCount;
        }

        // Only the driving surface, decks and kerbs are solid here. Verges are drawn without a
        // collider, and the bridge sides are covered by the rail boxes below.
        var collider = road.AddComponent<MeshCollider>();
        Merge(collider, surface, deck, kerbs);
        collider.Friction = _def.Season == Season.Winter ? 0.8f : 1f;

        // The ground just beyond the kerb slopes gently down to the land, so a wheel that left the road finds an
        // easy way back up instead of a step. It counts as ground, as the land does: a load that falls on it is lost.
        var shoulder = road.CreateChild("Road Shoulders");
        shoulder.Tag = LevelBuilder.GroundTag;
        // The shoulder gets no renderer and its triangles are not in the returned count: the
        // verges are what is seen there. It needs its own object because its tag and friction
        // differ from the road's.
        var shoulderCollider = shoulder.AddComponent<MeshCollider>();
        Merge(shoulderCollider, shoulders);
        shoulderCollider.Friction = LevelBuilder.GroundFriction;

        for (int i = 0; i < railBoxes.Count; i++)
        {
            var go = road.CreateChild($"Bridge Rail {i}");
            go.Transform.SetPositionAndRotation(railBoxes[i].Center, railBoxes[i].Rotation);
            var box = go.AddComponent<BoxCollider>();
            box.Size = railBoxes[i].Size;
            box.Friction = 0.3f;
        }
        return triangles;
    }

    /// <summary>
    /// Returns a flag per sample and, as a side effect, adds the matching ranges to _bridges. It
    /// works in four steps: flag the samples that need a bridge, widen and join them, clear the
    /// route's ends, then record each run.
    /// </summary>
    private bool[] FindBridges()
    {
        var s = _path.Samples;
        // Half the full footprint, out to the kerb's foot, so water or a drop under the kerb alone
        // is enough to call for a bridge.
        float halfFoot = _half + LevelMetrics.KerbReach;
        var raw = new bool[s.Count];
        for (int i = 0; i < s.Count; i++)
        {
            var p = s[i].Position;
            for (int w = 0; w < _def.Water.Count && !raw[i]; w++)
                raw[i] = _def.Water[w].DistanceTo(RoadPath.Flat(p)) <= halfFoot;
            // Tests the ground under the left kerb foot, the centre and the right kerb foot. One
            // of them lying more than 0.6 m below the road makes the sample a bridge.
            for (int lat = -1; lat <= 1 && !raw[i]; lat++)
            {
                var q = p + s[i].Right * (lat * halfFoot);
                raw[i] = _ground.HeightAt(RoadPath.Flat(q)) < p.Y - 0.6f;
            }
        }

        // Grow each bridge a little so its ends rest on the banks, and join bridges that nearly meet.
        const int grow = 2, join = 5;
        // Growing writes to a second array; done in place, a newly set flag would be grown again
        // and the bridge would creep along the route.
        var flags = new bool[s.Count];
        for (int i = 0; i < s.Count; i++)
            if (raw[i])
                for (int k = Math.Max(0, i - grow); k <= Math.Min(s.Count - 1, i + grow); k++) flags[k] = true;
        int lastEnd = -1;
        for (int i = 0; i < s.Count; i++)
        {
            if (!flags[i]) continue;
            // Joins across at most four plain samples: a bridge ending at sample 10 and another
            // starting at 15 become one, while a start at 16 stays separate.
            if (lastEnd >= 0 && i - lastEnd <= join)
                for (int k = lastEnd; k < i; k++) flags[k] = true;
            while (i + 1 < s.Count && flags[i + 1]) i++;
            lastEnd = i;
        }
        // The very ends of the route stay road, so every bridge has two ends on land.
        flags[0] = flags[^1] = false;

        // Starting at 1 is enough because sample 0 was just cleared. Each range runs from the
        // first to the last flagged sample of its run, the same points where the deck mesh starts
        // and stops.
        for (int i = 1; i < s.Count; i++)
        {
            if (!flags[i] || flags[i - 1]) continue;
            int j = i;
            while (j + 1 < s.Count && flags[j + 1]) j++;
            _bridges.Add(new RouteRange(s[i].Distance, s[j].Distance));
            i = j;
        }
        return flags;
    }

    /// <summary>
    /// Keeps few cross-sections on straight, even road and more where it bends or changes grade,
    /// which saves triangles without visible corners.
    /// </summary>
    private void ChooseStations()
    {
        var s = _path.Samples;
        int n = s.Count;
        // Both samples around a change of kind become stations. The segment between them has only
        // one flagged end, so it is built as road and leads right up to the deck.
        var forced = new bool[n];
        for (int i = 1; i < n; i++)
            if (_bridge[i] != _bridge[i - 1]) forced[i] = forced[i - 1] = true;

        _stations.Add(0);
        int last = 0;
        for (int i = 1; i < n - 1; i++)
        {
            var a = s[last];
            // Looks one sample ahead: sample i is kept when skipping it would stretch the segment
            // past a limit. With samples exactly 2 m apart on a straight, sample 4 is kept after
            // sample 0, since reaching sample 5 would take 10 m, over the limit of 8.
            var b = s[i + 1];
            float dist = b.Distance - a.Distance;
            // Headings are compared on the ground plane so that a change of grade does not count
            // as a turn; it has its own limit.
            var fa = Vector2.Normalize(RoadPath.Flat(a.Forward));
            var fb = Vector2.Normalize(RoadPath.Flat(b.Forward));
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // gives NaN and the comparison would fail unnoticed. Hence the clamp.
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(fa, fb), -1f, 1f));
            float gradeChange = MathF.Abs(Grade(a.Forward) - Grade(b.Forward));
            if (forced[i] || dist > 8f || turn > 2.5f * MathUtil.Deg2Rad || gradeChange > 0.004f)
            {
                _stations.Add(i);
                last = i;
            }
        }
        _stations.Add(n - 1);
    }

    private static float Grade(Vector3 forward)
    {
        // Rise over horizontal run: 0.05 means 5 cm up per metre. A vertical direction has no run
        // and gives 0 instead of dividing by zero.
        float run = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        return run > 1e-6f ? forward.Y / run : 0f;
    }

    // A segment (station k to k+1) is a bridge when both its ends are.
    private bool SegmentIsBridge(int k) =>
        k + 1 < _stations.Count && _bridge[_stations[k]] && _bridge[_stations[k + 1]];

    private Vector3 At(int station, float lateral, float up)
    {
        var s = _path.Samples[_stations[station]];
        // Right is horizontal and the lift is straight up, so every cross-section is level from
        // side to side, even on a slope.
        return s.Position + s.Right * lateral + new Vector3(0, up, 0);
    }

    private float DistanceOf(int station) => _path.Samples[_stations[station]].Distance;

    /// <summary>
    /// Distance counts from the start of the route, not of the run, so the texture carries on
    /// without a jump where runs meet.
    /// </summary>
    private static Vector2 SurfaceUv(float across, float d) => new(across, d / ProceduralTextures.RoadTileLength);

    private void Ribbon(SurfaceMesh mesh, int from, int to, float latA, float upA, float latB, float upB, Vector3 facing, Func<float, float, Vector2> uv)
    {
        // For side -1 the lateral order is mirrored, so the wanted facing is handed over
        // explicitly and is the same for both sides.
        mesh.BeginStrip(facing);
        for (int k = from; k <= to; k++)
        {
            float d = DistanceOf(k);
            mesh.StripPair(At(k, latA, upA), At(k, latB, upB), uv(0f, d), uv(1f, d));
        }
    }

    private void Kerb(SurfaceMesh mesh, int from, int to, int side)
    {
        // Kerbs take the kerb-stone strip at the edge of the road texture.
        static Vector2 KerbUv(float t, float d) => new(0.006f + t * (ProceduralTextures.KerbStrip - 0.01f), d / ProceduralTextures.RoadTileLength);
        // Two bevels: up from the road's edge to the crest, then down to the foot just below road
        // level.
        Ribbon(mesh, from, to, side * _half, 0f, side * (_half + KerbTop), KerbRise, Vector3.UnitY, KerbUv);
        Ribbon(mesh, from, to, side * (_half + KerbTop), KerbRise, side * (_half + LevelMetrics.KerbReach), KerbFootDrop, Vector3.UnitY, KerbUv);
    }

    // The summer verge's slope, in every season (under a winter bank it is hidden).
    private void Shoulder(SurfaceMesh mesh, int from, int to, int side)
    {
        float foot = _half + LevelMetrics.KerbReach;
        var s = _path.Samples;
        mesh.BeginStrip(Vector3.UnitY);
        for (int k = from; k <= to; k++)
        {
            float y = s[_stations[k]].Position.Y;
            var outerFlat = RoadPath.Flat(At(k, side * (foot + VergeWidth), 0f));
            // Relative to the road surface, and at least 0.15 m under the ground, so the outer
            // edge is buried. Ground 0.2 m below the road gives -0.45; ground 0.5 m below gives
            // -0.65.
            float sink = MathF.Min(-0.45f, _ground.HeightAt(outerFlat) - y - 0.15f);
            // Texture coordinates are left at zero because this mesh only feeds a collider.
            mesh.StripPair(At(k, side * foot, KerbFootDrop), At(k, side * (foot + VergeWidth), sink), Vector2.Zero, Vector2.Zero);
        }
    }

    private void Verge(SurfaceMesh mesh, int from, int to, int side, bool winter)
    {
        float foot = _half + LevelMetrics.KerbReach;
        var s = _path.Samples;
        if (!winter)
        {
            mesh.BeginStrip(Vector3.UnitY);
            for (int k = from; k <= to; k++)
            {
                float d = DistanceOf(k);
                float y = s[_stations[k]].Position.Y;
                var outerFlat = RoadPath.Flat(At(k, side * (foot + VergeWidth), 0f));
                // The same profile as in Shoulder, so wheels roll on what is drawn; change the two
                // together.
                float sink = MathF.Min(-0.45f, _ground.HeightAt(outerFlat) - y - 0.15f);
                mesh.StripPair(At(k, side * foot, KerbFootDrop), At(k, side * (foot + VergeWidth), sink), new Vector2(0f, d / 8f), new Vector2(1f, d / 8f));
            }
            return;
        }

        // A ploughed bank, lumpy and wandering, at every sample rather than every station so the lumps show; it
        // flattens out beside the stand yards and where the road meets a bridge (road runs end only at bridges or
        // at the route's ends).
        int seed = _def.Level * 31 + side;
        int first = _stations[from], last = _stations[to];
        float runFrom = s[first].Distance, runTo = s[last].Distance;
        // A run that does not touch an end of the route must border a bridge there, so the station
        // number alone tells where to flatten the bank.
        bool bridgeBefore = from > 0, bridgeAfter = to < _stations.Count - 1;
        var crests = new Vector3[last - first + 1];
        var outers = new Vector3[last - first + 1];
        for (int i = first; i <= last; i++)
        {
            float d = s[i].Distance;
            // The smallest taper wins, so a yard close to a bridge keeps the bank down for both
            // reasons.
            float taper = YardTaper(d, side);
            if (bridgeBefore) taper = MathF.Min(taper, SmoothStep(0f, 10f, d - runFrom));
            if (bridgeAfter) taper = MathF.Min(taper, SmoothStep(0f, 10f, runTo - d));
            float height = 0.1f + 0.5f * Noise.Field(d, side * 97f, 12f, 2, seed) + 0.35f * Noise.Field(d, side * 61f, 3.5f, 2, seed + 3);
            // Taper 0 puts the crest level with the kerb's foot and 1 gives the full height. A
            // height of 0.5 m at taper 0.5 gives 0.225 m.
            float crest = KerbFootDrop + (height - KerbFootDrop) * taper;
            float crestAt = foot + 0.8f + 1.1f * Noise.Field(d, side * 53f, 9f, 2, seed + 1);
            float outerLat = crestAt + 1.4f + 1.4f * Noise.Field(d, side * 29f, 7f, 2, seed + 2);
            var outer = s[i].Position + s[i].Right * (side * outerLat);
            float sink = MathF.Min(-0.45f, _ground.HeightAt(RoadPath.Flat(outer)) - s[i].Position.Y - 0.15f);
            // Crests are stored because both strips below use them: the inner face ends exactly
            // where the outer face begins.
            crests[i - first] = s[i].Position + s[i].Right * (side * crestAt) + new Vector3(0, crest, 0);
            outers[i - first] = outer + new Vector3(0, sink, 0);
        }
        mesh.BeginStrip(Vector3.UnitY);
        for (int i = first; i <= last; i++)
            mesh.StripPair(s[i].Position + s[i].Right * (side * foot) + new Vector3(0, KerbFootDrop, 0), crests[i - first],
                new Vector2(0f, s[i].Distance / 8f), new Vector2(0.5f, s[i].Distance / 8f));
        mesh.BeginStrip(Vector3.UnitY);
        for (int i = first; i <= last; i++)
            mesh.StripPair(crests[i - first], outers[i - first], new Vector2(0.5f, s[i].Distance / 8f), new Vector2(1f, s[i].Distance / 8f));
    }

    // 0 beside a stand yard on this side, rising to 1 within 8 m of it.
    private float YardTaper(float d, int side)
    {
        float t = 1f;
        foreach (var stand in new[] { _def.LoadingStand, _def.UnloadingStand })
        {
            int standSide = stand.Side == StandSide.Right ? 1 : -1;
            if (standSide != side) continue;
            // Negative beside the yard and up to 1 m past its end, which SmoothStep clamps to 0.
            // The bank is at half height 5 m past the end and at full height from 9 m.
            float beyond = MathF.Abs(d - stand.At) - (LevelMetrics.StandYardLength * 0.5f + 1f);
            t = MathF.Min(t, SmoothStep(0f, 8f, beyond));
        }
        return t;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        // Clamped, so x outside a to b gives exactly 0 or 1. The curve is level at both ends,
        // which avoids a crease where a taper starts; a and b must differ.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void Parapet(SurfaceMesh mesh, int from, int to, int side)
    {
        // Runs a and b are metres around the cross-section: inner face 0 to 0.3, top to 0.75,
        // outer face to 2.05, then the underside. These literals follow from ParapetHeight,
        // ParapetWidth and DeckDepth and must change with them.
        Vector2 Uv(float t, float d, float a, float b) => new((a + (b - a) * t) / 4f, d / 4f);
        float inner = side * _half, outer = side * (_half + ParapetWidth);
        // No single facing fits a side wall on a bend, so each pair below passes its own, towards
        // the road here and away from it for the outer face.
        mesh.BeginStrip(Vector3.Zero);
        for (int k = from; k <= to; k++)
        {
            float d = DistanceOf(k);
            var c = _path.Samples[_stations[k]];
            mesh.StripPair(At(k, inner, 0f), At(k, inner, ParapetHeight), Uv(0, d, 0, 0.3f), Uv(1, d, 0, 0.3f), -c.Right * side);
        }
        Ribbon(mesh, from, to, inner, ParapetHeight, outer, ParapetHeight, Vector3.UnitY, (t, d) => Uv(t, d, 0.3f, 0.75f));
        mesh.BeginStrip(Vector3.Zero);
        for (int k = from; k <= to; k++)
        {
            float d = DistanceOf(k);
            var c = _path.Samples[_stations[k]];
            mesh.StripPair(At(k, outer, ParapetHeight), At(k, outer, -DeckDepth), Uv(0, d, 0.75f, 2.05f), Uv(1, d, 0.75f, 2.05f), c.Right * side);
        }
        // Each side covers the underside from its outer edge to the centre line, so the two calls
        // together close the bridge from below.
        Ribbon(mesh, from, to, outer, -DeckDepth, 0f, -DeckDepth, -Vector3.UnitY, (t, d) => Uv(t, d, 2.05f, 2.05f + _half));
    }

    private void Railings(MeshAccumulator mesh, List<(Vector3, Quaternion, Vector3)> boxes, float from, float to)
    {
        // A 20 m bridge gives 7 pieces of about 2.86 m. Even a very short one gets one piece,
        // which also keeps the division below valid.
        int chunks = Math.Max(1, (int)MathF.Round((to - from) / RailChunk));
        float step = (to - from) / chunks;
        float lat = _half + ParapetWidth * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int c = 0; c < chunks; c++)
            {
                var a = _path.Evaluate(from + c * step);
                var b = _path.Evaluate(from + (c + 1) * step);
                var pa = a.Position + a.Right * (side * lat) + new Vector3(0, ParapetHeight, 0);
                var pb = b.Position + b.Right * (side * lat) + new Vector3(0, ParapetHeight, 0);
                var dir = pb - pa;
                float len = dir.Length();
                var rot = MathUtil.LookRotation(dir, Vector3.UnitY);
                var mid = (pa + pb) * 0.5f;
                mesh.Box(pa + new Vector3(0, 0.45f, 0), new Vector3(0.09f, 0.9f, 0.09f), rot, AtlasRegion.Metal, AtlasRegion.Metal);
                mesh.Box(mid + new Vector3(0, 0.88f, 0), new Vector3(0.08f, 0.08f, len), rot, AtlasRegion.Metal, AtlasRegion.Metal);
                mesh.Box(mid + new Vector3(0, 0.45f, 0), new Vector3(0.05f, 0.05f, len), rot, AtlasRegion.Metal, AtlasRegion.Metal);
                // Each piece draws only its starting post, so the last one adds the post that
                // closes the row.
                if (c == chunks - 1)
                    mesh.Box(pb + new Vector3(0, 0.45f, 0), new Vector3(0.09f, 0.9f, 0.09f), rot, AtlasRegion.Metal, AtlasRegion.Metal);
            }

            // One collider per two railing pieces: a wall from the deck to above the rail.
            for (int c = 0; c < chunks; c += 2)
            {
                // With an odd count the last box covers a single piece: 7 pieces give 0-2, 2-4,
                // 4-6 and 6-7.
                int c1 = Math.Min(chunks, c + 2);
                var a = _path.Evaluate(from + c * step);
                var b = _path.Evaluate(from + c1 * step);
                var pa = a.Position + a.Right * (side * lat);
                var pb = b.Position + b.Right * (side * lat);
                var dir = pb - pa;
                // The box starts at deck level and reaches 1.3 m, just over the rail's top at 1.22
                // m, with its inner face on the road's edge. The extra 0.1 m of length makes
                // neighbours overlap.
                boxes.Add(((pa + pb) * 0.5f + new Vector3(0, 0.65f, 0), MathUtil.LookRotation(dir, Vector3.UnitY), new Vector3(ParapetWidth, 1.3f, dir.Length() + 0.1f)));
            }
        }
    }

    private void Piers(MeshAccumulator mesh, float from, float to)
    {
        const float spacing = 14f;
        // Rounds down, so a bridge shorter than 14 m gets no piers. The n piers split the length
        // into n + 1 equal spans: 30 m gives two, at 10 and 20 m.
        int n = (int)((to - from) / spacing);
        for (int i = 1; i <= n; i++)
        {
            float d = from + (to - from) * i / (n + 1);
            var s = _path.Evaluate(d);
            float top = s.Position.Y - DeckDepth;
            // The foot goes 1 m into the ground measured under the centre line. Where the ground
            // is less than 0.5 m below the road surface, the pier is skipped.
            float bottom = _ground.HeightAt(RoadPath.Flat(s.Position)) - 1f;
            if (top - bottom < 0.5f) continue;
            // The grade is dropped from the heading so that piers stand upright under a sloping
            // deck.
            var yaw = MathUtil.LookRotation(new Vector3(s.Forward.X, 0, s.Forward.Z), Vector3.UnitY);
            var centre = new Vector3(s.Position.X, (top + bottom) * 0.5f, s.Position.Z);
            mesh.Box(centre, new Vector3(_def.RoadWidth * 0.6f, top - bottom, 1.2f), yaw, AtlasRegion.Concrete, AtlasRegion.Concrete);
        }
    }

    private static int Draw(GameObject parent, string name, SurfaceMesh mesh, Material material)
    {
        // An empty mesh, such as the decks of a route without bridges, creates no object.
        if (mesh.TriangleCount == 0) return 0;
        var go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.ToMesh(name);
        r.SharedMaterial = material;
        r.IsStatic = true;
        return mesh.TriangleCount;
    }

    private static void Merge(MeshCollider collider, params SurfaceMesh[] parts)
    {
        int nv = 0, nt = 0;
        // Sizes are summed first so that both arrays can be allocated once at their exact length.
        foreach (var p in parts) { nv += p.VertexCount; nt += p.Triangles.Count; }
        var v = new Vector3[nv];
        var t = new int[nt];
        int ov = 0, ot = 0;
        foreach (var p in parts)
        {
            for (int i = 0; i < p.VertexCount; i++) v[ov + i] = p.Vertices[i];
            // Indices count from the start of their own part, so they are shifted by the vertices
            // already copied: after a part of 100 vertices, index 3 of the next becomes 103.
            for (int i = 0; i < p.Triangles.Count; i++) t[ot + i] = ov + p.Triangles[i];
            ov += p.VertexCount;
            ot += p.Triangles.Count;
        }
        collider.Vertices = v;
        collider.Triangles = t;
    }
}
