/*
 * Fills a scenery object with static meshes and returns how many triangles they add. Build lays
 * both stand yards, then the level's own props, then the roadside posts, and scatters random
 * pieces last. That order matters: yards and props leave circles in _taken, which Free checks
 * before a scattered piece may stand. Each step also adds to _triangles, but Scatter alone
 * compares the sum with the budget, so the fixed scenery is built whatever it costs. Neither
 * _taken nor _triangles is reset, so a second Build on the same instance would start from what the
 * first one left.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Game.Art;

namespace CargoHaul.Game.Levels;

/// <summary>
/// Places the level's scenery on the ground: the stand yards, the file's props, scattered trees and rocks, and
/// roadside posts. Pieces within <see cref="SolidReach"/> of the road get colliders; everything is static.
/// </summary>
internal sealed class SceneryBuilder
{
    /// <summary>Props whose centre lies this close to the road's edge get a collider, metres.</summary>
    public const float SolidReach = 20f;

    private const float PostSpacing = 30f;
    private const float YardThickness = 0.5f;
    private const float YardRise = 0.02f;

    private readonly LevelDefinition _def;
    private readonly RoadPath _path;
    private readonly LevelGround _ground;
    private readonly RoadBuilder _road;
    private readonly LevelArt _art;
    private readonly float _half;
    /// <summary>
    /// Circles on the ground (x, z) with radii in metres that scattered pieces must stay out of.
    /// Posts are not entered here.
    /// </summary>
    private readonly List<(Vector2 P, float R)> _taken = new();
    private readonly int _budget;
    private int _triangles;

    /// <param name="triangleBudget">Triangles the scenery may add; scattering stops before it runs out.</param>
    public SceneryBuilder(LevelDefinition def, RoadPath path, LevelGround ground, RoadBuilder road, LevelArt art, int triangleBudget)
    {
        _budget = triangleBudget;
        _def = def;
        _path = path;
        _ground = ground;
        _road = road;
        _art = art;
        _half = def.RoadWidth * 0.5f;
    }

    public int Build(GameObject scenery)
    {
        Yard(scenery, "Loading Yard", _def.LoadingStand);
        Yard(scenery, "Unloading Yard", _def.UnloadingStand);
        for (int i = 0; i < _def.Props.Count; i++)
        {
            // Listed props skip the Free and budget checks and stand where the level puts them.
            // The list index picks the mesh variant, so reordering the list can change how props
            // look.
            var p = _def.Props[i];
            Place(scenery, p.Kind, p.At, p.Yaw, i, 1f);
            _taken.Add((p.At, LevelMetrics.PropRadius(p.Kind)));
        }
        Posts(scenery);
        if (_def.Scatter is { } scatter) Scatter(scenery, scatter);
        return _triangles;
    }

    private void Yard(GameObject parent, string name, StandDefinition stand)
    {
        var (c, along, away, y) = LevelMetrics.StandYard(_path, stand);
        float hl = LevelMetrics.StandYardLength * 0.5f, hd = LevelMetrics.StandYardDepth * 0.5f;
        var a3 = new Vector3(along.X, 0, along.Y);
        var w3 = new Vector3(away.X, 0, away.Y);
        var centre = new Vector3(c.X, y + YardRise, c.Y);
        // The yard follows the road's grade along its length and lies level across.
        float y0 = _path.Evaluate(stand.At - hl).Position.Y, y1 = _path.Evaluate(stand.At + hl).Position.Y;
        // Metres of rise per metre of length, from the road's height at the yard's two ends: a 1 m
        // difference over a 20 m yard would give 0.05.
        float slope = (y1 - y0) / (2f * hl);
        // Turns yard coordinates into world ones: u along the road, v away from it, up vertical.
        // The slope term is zero at u = 0, so the slab tilts about its middle.
        Vector3 P(float u, float v, float up) => centre + a3 * u + w3 * v + new Vector3(0, up + slope * u, 0);
        var m = new SurfaceMesh();
        // Concrete texture: one repeat per 4 m.
        m.Quad(P(-hl, -hd, 0), P(hl, -hd, 0), P(hl, hd, 0), P(-hl, hd, 0),
            new Vector2(-hl / 4f, -hd / 4f), new Vector2(hl / 4f, -hd / 4f), new Vector2(hl / 4f, hd / 4f), new Vector2(-hl / 4f, hd / 4f), Vector3.UnitY);
        (float, float, float, float, Vector3)[] sides =
        [
            (-hl, -hd, hl, -hd, -w3), (hl, -hd, hl, hd, a3), (hl, hd, -hl, hd, w3), (-hl, hd, -hl, -hd, -a3),
        ];
        foreach (var (u0, v0, u1, v1, facing) in sides)
        {
            // Each side changes only u or only v, so the sum is its length.
            float len = MathF.Abs(u1 - u0) + MathF.Abs(v1 - v0);
            // The texture's 0.125 is the 0.5 m thickness over the 4 m repeat; it has to follow
            // YardThickness if that changes.
            m.Quad(P(u0, v0, -YardThickness), P(u1, v1, -YardThickness), P(u1, v1, 0), P(u0, v0, 0),
                new Vector2(0, 0.125f), new Vector2(len / 4f, 0.125f), new Vector2(len / 4f, 0), new Vector2(0, 0), facing);
        }
        var go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = m.ToMesh(name);
        r.SharedMaterial = _art.Yard;
        r.IsStatic = true;
        _triangles += m.TriangleCount;

        // The mesh's vertices already hold the yard's position and tilt, so its object keeps the
        // default transform; the box needs a rotation of its own and therefore a child object.
        var solid = go.CreateChild(name + " Collider");
        // Lowered by half the thickness so the box's top meets the slab's. Its local z runs along
        // the sloping length, which is why the size below has depth as x and length as z.
        solid.Transform.SetPositionAndRotation(centre - new Vector3(0, YardThickness * 0.5f, 0), MathUtil.LookRotation(a3 + new Vector3(0, slope, 0), Vector3.UnitY));
        var box = solid.AddComponent<BoxCollider>();
        box.Size = new Vector3(LevelMetrics.StandYardDepth, YardThickness, LevelMetrics.StandYardLength);
        _taken.Add((c, MathF.Max(hl, hd) + 2f));
    }

    private void Place(GameObject parent, PropKind kind, Vector2 at, float yawDegrees, int variant, float scale)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad);
        var mesh = _art.PropMesh(kind, _def.Season, variant);
        float y = GroundUnder(kind, at, rot, scale);
        var go = parent.CreateChild($"{kind} {parent.ChildCount}");
        go.Transform.SetPositionAndRotation(new Vector3(at.X, y, at.Y), rot);
        if (scale != 1f) go.Transform.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = _art.Scenery;
        r.IsStatic = true;
        _triangles += mesh.TriangleCount;

        // The gap is measured from the road's centre line, so half the width comes off to get the
        // distance from the edge.
        _path.Project(at, out _, out float gap);
        if (gap - _half <= SolidReach) AddCollider(go, kind, mesh);
    }

    // Buildings sit on the lowest corner of their footprint so no wall floats; small things sit on their centre.
    private float GroundUnder(PropKind kind, Vector2 at, Quaternion rot, float scale)
    {
        // Corners at ±0.7 of the radius on both axes lie 0.7 × √2 ≈ 0.99 of it from the centre, so
        // the square just fits the piece's circle.
        float r = LevelMetrics.PropRadius(kind) * scale * 0.7f;
        float y = _ground.HeightAt(at);
        if (kind is PropKind.House or PropKind.Barn or PropKind.Fence or PropKind.Snowbank or PropKind.Rock)
        {
            for (int i = 0; i < 4; i++)
            {
                var off = Vector3.Transform(new Vector3(i % 2 == 0 ? -r : r, 0, i < 2 ? -r : r), rot);
                y = MathF.Min(y, _ground.HeightAt(at + new Vector2(off.X, off.Z)));
            }
        }
        // Sunk 5 cm into the ground.
        return y - 0.05f;
    }

    private static void AddCollider(GameObject go, PropKind kind, Mesh mesh)
    {
        var (min, max) = mesh.Bounds();
        switch (kind)
        {
            case PropKind.Tree:
            case PropKind.Pine:
            {
                // An upright column from 0 to 4 m above the base; the parts of the mesh outside it
                // are not solid.
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.35f;
                c.Height = 4f;
                c.Center = new Vector3(0, 2f, 0);
                break;
            }
            // Snowbanks stay without a collider even beside the road.
            case PropKind.Snowbank:
                break;
            default:
            {
                var c = go.AddComponent<BoxCollider>();
                c.Size = max - min;
                c.Center = (min + max) * 0.5f;
                break;
            }
        }
    }

    private void Scatter(GameObject parent, ScatterSettings scatter)
    {
        if (scatter.Density <= 0f) return;
        // Same seed, same scenery: adding, dropping or reordering a draw from rng changes the
        // pieces that follow.
        var rng = new SceneryRandom(scatter.Seed);
        var (gmin, gmax) = LevelMetrics.GroundBounds(_path);
        bool winter = _def.Season == Season.Winter;
        // Density 1 means 40 pieces per 100 m of road: 0.5 on a 1000 m route asks for 200, with at
        // most 2000 attempts, so a crowded level ends with fewer instead of looping on.
        int wanted = (int)MathF.Round(scatter.Density * _path.Length / 100f * 40f);
        int placed = 0;
        for (int attempt = 0; attempt < wanted * 10 && placed < wanted; attempt++)
        {
            // Leaves room for one more piece; the budget holds as long as no scattered mesh
            // exceeds 130 triangles.
            if (_triangles + 130 > _budget) break;
            var s = _path.Evaluate(rng.Next() * _path.Length);
            float side = rng.Next() < 0.5f ? -1f : 1f;
            // Pieces start a metre past the clear verge, so a wider verge moves the woods back rather than thinning them.
            float off = _half + (scatter.Clear + 1f) + MathF.Pow(rng.Next(), 1.8f) * 125f;
            // The power of 1.8 crowds pieces toward the road: a draw of 0.5 gives about 0.29, or
            // 36 m of the 125.
            var p = RoadPath.Flat(s.Position + s.Right * (side * off) + s.Forward * rng.Range(-4f, 4f));
            if (p.X < gmin.X + 3f || p.Y < gmin.Y + 3f || p.X > gmax.X - 3f || p.Y > gmax.Y - 3f) continue;
            // Woods and clearings: most trees grow where a slow noise is high.
            float wood = Noise.Field(p.X, p.Y, 70f, 2, scatter.Seed);
            // Noise of 0.35 or less keeps 15% of the candidates, 0.5 keeps 57.5%, and 0.65 or more
            // keeps them all.
            if (rng.Next() > 0.15f + 0.85f * Math.Clamp((wood - 0.35f) / 0.3f, 0f, 1f)) continue;

            float pick = rng.Next();
            // Winter shares are 70% pine, 12% tree, 11% rock and 7% snowbank; summer's are 50%
            // tree, 35% pine and 15% rock.
            PropKind kind = winter
                ? pick < 0.7f ? PropKind.Pine : pick < 0.82f ? PropKind.Tree : pick < 0.93f ? PropKind.Rock : PropKind.Snowbank
                : pick < 0.5f ? PropKind.Tree : pick < 0.85f ? PropKind.Pine : PropKind.Rock;
            float radius = LevelMetrics.PropRadius(kind) * 0.8f;
            if (!Free(p, radius)) continue;
            // Measured again because on a bend a point set off from one stretch of road can land
            // near another.
            _path.Project(p, out _, out float gap);
            if (gap < _half + scatter.Clear + radius) continue;

            // Only pieces beyond collider reach are resized, so solid ones keep scale 1.
            float scale = gap - _half > SolidReach ? rng.Range(0.85f, 1.3f) : 1f;
            Place(parent, kind, p, rng.Range(0f, 360f), rng.Index(8), scale);
            _taken.Add((p, radius * scale));
            placed++;
        }
    }

    private bool Free(Vector2 p, float radius)
    {
        for (int w = 0; w < _def.Water.Count; w++)
            if (_def.Water[w].DistanceTo(p) < radius + 3f) return false;
        if (LevelMetrics.InStandYard(_path, _def.LoadingStand, p, radius + 4f)) return false;
        if (LevelMetrics.InStandYard(_path, _def.UnloadingStand, p, radius + 4f)) return false;
        for (int i = 0; i < _taken.Count; i++)
        {
            // Outlines stay half a metre apart: radii of 1 and 1.5 m need 3 m between centres.
            // Both sides are compared squared, which saves the root.
            float min = _taken[i].R + radius + 0.5f;
            if (Vector2.DistanceSquared(p, _taken[i].P) < min * min) return false;
        }
        return true;
    }

    private void Posts(GameObject scenery)
    {
        var posts = scenery.CreateChild("Roadside Posts");
        var mesh = _art.RoadsidePost;
        float lateral = _half + LevelMetrics.KerbReach + 0.5f;
        float[] keepClear = [_def.StartAt, _def.LoadingStand.At, _def.UnloadingStand.At, _def.EndAt];
        // On a 100 m path the posts stand at 15, 45 and 75 m.
        for (float d = PostSpacing * 0.5f; d < _path.Length - 5f; d += PostSpacing)
        {
            // Looking 4 m both ways also keeps posts off the ends of a bridge.
            if (_road.IsBridgeAt(d) || _road.IsBridgeAt(d - 4f) || _road.IsBridgeAt(d + 4f)) continue;
            bool clear = true;
            foreach (var at in keepClear)
                if (MathF.Abs(d - at) < LevelMetrics.StandYardLength * 0.5f + 6f) clear = false;
            if (!clear) continue;
            var s = _path.Evaluate(d);
            for (int side = -1; side <= 1; side += 2)
            {
                var p = s.Position + s.Right * (side * lateral);
                var go = posts.CreateChild("Post");
                // Height comes from the road, not from the ground under the post, and local z
                // points away from the road.
                go.Transform.SetPositionAndRotation(new Vector3(p.X, s.Position.Y - LevelGround.BelowRoad, p.Z), MathUtil.LookRotation(s.Right * side, Vector3.UnitY));
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = _art.Scenery;
                r.IsStatic = true;
                _triangles += mesh.TriangleCount;
            }
        }
    }
}
