/*
 * Builds levels from the default content folder into fresh engines and measures each layout
 * against its own route and definition. Distances along the route tie the checks together:
 * Evaluate turns a distance into a pose on the road, and Project tells how far a flat position
 * lies from the centre line. Tests of poses, volumes and meshes only read the layout, whereas the
 * ray and crate tests also run frames before they measure. The art and the level definitions are
 * static and shared between tests, so a test may change its own engine and objects but not those.
 */
using CargoHaul.Game.Art;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>What the level builder makes of levels 1 and 16: poses, colliders, water and ground.</summary>
public sealed class LevelBuildTests
{
    private static readonly LevelArt Art = new();
    /// <summary>
    /// Loaded once, when the class is first used, so a level file that fails to load takes the
    /// tests of this class down with it.
    /// </summary>
    private static readonly IReadOnlyList<LevelDefinition> Levels = LevelLibrary.LoadAll(LevelLibrary.DefaultContentDirectory);

    /// <summary>
    /// Level numbers start at 1 and the list at 0, so level 16 is Levels[15]. Each call makes its
    /// own engine, which keeps one test's simulation out of another's, and hands it back for tests
    /// that run frames or cast rays.
    /// </summary>
    private static (GameEngine Engine, LevelLayout Layout) Build(int level)
    {
        var engine = new GameEngine();
        var root = new GameObject(engine, "Level");
        return (engine, LevelBuilder.Build(root, Levels[level - 1], Art));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void TheTruckStartsOnTheRoadFacingAlongIt(int level)
    {
        var (_, layout) = Build(level);
        var road = layout.Route.Evaluate(layout.Definition.StartAt);
        var start = layout.Start;
        // Project works in the ground plane, so the height is dropped first and checked separately
        // below. The lateral offset is signed, hence the absolute value.
        layout.Route.Project(RoadPath.Flat(start.Position), out float lateral, out _);
        Assert.InRange(MathF.Abs(lateral), 0f, 0.2f);
        Assert.Equal(road.Position.Y + LevelBuilder.SpawnHeight, start.Position.Y, 0.01f);
        // For unit vectors, a dot product above 0.999 leaves less than about 2.6 degrees between
        // the two headings.
        Assert.True(Vector3.Dot(start.Forward, road.Forward) > 0.999f);
        // Checkpoint 0 stands for the start itself, so its respawn pose must equal the start pose.
        Assert.Equal(start, layout.Checkpoints[0].Spawn);
    }

    /// <summary>
    /// Yields level numbers from 1, as Build expects, and not list indices. A level added to the
    /// content is picked up without a change here.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= Levels.Count; i++) data.Add(i);
        return data;
    }

    // A newcomer who runs wide in a bend passes the checkpoint on the verge or the grass, maybe below the road's
    // level beside an embankment; a checkpoint must still count it, and must never catch a truck on another part of
    // the road (a hairpin's other leg), or the respawn would jump along the route.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_checkpoint_counts_a_truck_on_the_verge_and_no_other_part_of_the_road(int level)
    {
        var (_, layout) = Build(level);
        var route = layout.Route;
        float half = layout.Definition.RoadWidth * 0.5f;
        // Half a metre inside the verge's outer limit, so the result does not hang on rounding at
        // the trigger's face.
        float wide = half + LevelMetrics.CheckpointVerge - 0.5f;
        foreach (var cp in layout.Checkpoints)
        {
            var s = route.Evaluate(cp.At);
            foreach (float side in new[] { -1f, 1f })
            {
                // Tested 1 m above the road's level and then 3 m below it, on both sides, so the
                // trigger has to reach down an embankment as well as out over the verge.
                Assert.True(cp.Trigger.Contains(s.Position + s.Right * side * wide + Vector3.UnitY), $"level {level}, {cp.Name}: verge at side {side}");
                Assert.True(cp.Trigger.Contains(s.Position + s.Right * side * wide - 3f * Vector3.UnitY), $"level {level}, {cp.Name}: below the road at side {side}");
            }
            foreach (var o in route.Samples)
            {
                // Road within 60 m along the route is skipped, since the trigger has depth and may
                // rightly hold it. The other leg of a hairpin is close in space but far along the
                // route, so it is still tested.
                if (MathF.Abs(o.Distance - cp.At) < 60f) continue;
                // Stepping by half the width gives three points: left edge, centre and right edge.
                // On a 10 m road these are -5, 0 and 5.
                for (float across = -half; across <= half; across += half)
                    Assert.False(cp.Trigger.Contains(o.Position + o.Right * across + Vector3.UnitY),
                        $"level {level}, {cp.Name} at {cp.At} m also holds the road at {o.Distance} m");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void CheckpointsStandsAndEndFollowTheRouteInDrivingOrder(int level)
    {
        var (_, layout) = Build(level);
        var def = layout.Definition;
        // The layout puts the start in front of the defined checkpoints, which makes the list one
        // longer than the definition's.
        Assert.Equal(def.Checkpoints.Count + 1, layout.Checkpoints.Count);
        Assert.Equal(def.StartAt, layout.Checkpoints[0].At);
        // The comparison is strict, so two checkpoints at the same distance fail as well as two in
        // the wrong order.
        for (int i = 1; i < layout.Checkpoints.Count; i++) Assert.True(layout.Checkpoints[i].At > layout.Checkpoints[i - 1].At);
        Assert.True(def.StartAt < layout.LoadingStand.At && layout.LoadingStand.At < layout.UnloadingStand.At && layout.UnloadingStand.At < def.EndAt);
        Assert.True(layout.Checkpoints[^1].At < def.EndAt);

        // Each volume spans the road where it stands: both road edges, a metre up, are inside it.
        foreach (var (box, at) in layout.Checkpoints.Select(c => (c.Trigger, c.At))
                     .Append((layout.LoadingStand.Bay, layout.LoadingStand.At))
                     .Append((layout.UnloadingStand.Bay, layout.UnloadingStand.At))
                     .Append((layout.End, def.EndAt)))
        {
            var s = layout.Route.Evaluate(at);
            // The points lie 0.3 m inside the road's edges: 4.7 m either side of the centre on a
            // 10 m road.
            float edge = def.RoadWidth * 0.5f - 0.3f;
            Assert.True(box.Contains(s.Position + s.Right * edge + Vector3.UnitY), $"right edge at {at} m");
            Assert.True(box.Contains(s.Position - s.Right * edge + Vector3.UnitY), $"left edge at {at} m");
            // A volume must also end: the road 30 m further on has to be outside, or the truck
            // would still count as being there long after passing.
            Assert.False(box.Contains(layout.Route.Evaluate(at + 30f).Position + Vector3.UnitY), $"30 m past {at} m");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void StandAnchorsLieBesideTheRoadOnTheirSideOnDryGround(int level)
    {
        var (_, layout) = Build(level);
        foreach (var stand in new[] { layout.LoadingStand, layout.UnloadingStand })
        {
            var road = layout.Route.Evaluate(stand.At);
            var anchor = stand.Anchor.Position;
            // The dot product with the road's right vector is the signed sideways offset, positive
            // on the right. The next line compares two booleans, so a left stand needs an offset
            // of zero or less.
            float side = Vector3.Dot(anchor - road.Position, road.Right);
            Assert.Equal(stand.Side == StandSide.Right, side > 0f);
            layout.Route.Project(RoadPath.Flat(anchor), out _, out float gap);
            // Project is not told where the stand is, so the gap is measured to the route and not
            // just to the road point at stand.At. On a 10 m road the anchor must be more than 10 m
            // from the centre line.
            Assert.True(gap > layout.Definition.RoadWidth * 0.5f + 5f, $"anchor only {gap:0.0} m from the centre line");
            Assert.Equal(road.Position.Y, anchor.Y, 0.1f);
            Assert.All(layout.Water, w => Assert.True(w.DistanceTo(RoadPath.Flat(anchor)) > 5f));
            // The anchor faces the road.
            Assert.True(Vector3.Dot(stand.Anchor.Forward, road.Position - anchor) > 0f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void WaterLiesUnderTheRoadOnlyWhereTheRoadIsABridge(int level)
    {
        var (_, layout) = Build(level);
        float halfFoot = layout.Definition.RoadWidth * 0.5f + LevelMetrics.KerbReach;
        // Without any water the loops below would pass with nothing checked.
        Assert.NotEmpty(layout.Water);
        foreach (var s in layout.Route.Samples)
            foreach (var w in layout.Water)
            {
                // Water that the road's footprint, half the width plus the kerb, does not reach is
                // of no interest. Where it does reach, two things must hold: the place belongs to
                // a bridge, and the road clears the water's level.
                if (w.DistanceTo(RoadPath.Flat(s.Position)) > halfFoot) continue;
                Assert.Contains(layout.Bridges, b => b.Contains(s.Distance));
                Assert.True(s.Position.Y >= w.Level + LevelMetrics.BridgeClearance, $"road {s.Position.Y - w.Level:0.0} m above water at {s.Distance:0} m");
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void TheGroundNeverRisesThroughTheRoad(int level)
    {
        var (_, layout) = Build(level);
        var terrain = layout.Ground.GetComponent<Terrain>()!;
        float half = layout.Definition.RoadWidth * 0.5f;
        foreach (var s in layout.Route.Samples)
        {
            // Bridge stretches are left out. Elsewhere the ground must stay more than 5 cm below
            // the road's height at the left edge, the centre and the right edge of each route
            // sample.
            if (layout.Bridges.Any(b => b.Contains(s.Distance))) continue;
            for (int lat = -1; lat <= 1; lat++)
            {
                var p = s.Position + s.Right * (lat * half);
                Assert.True(terrain.SampleHeight(p) < s.Position.Y - 0.05f, $"ground at {terrain.SampleHeight(p) - s.Position.Y:0.00} m against the road at {s.Distance:0} m");
            }
        }
    }

    /// <summary>
    /// The rows give the road's friction and the terrain layer that must cover the ground: grip 1
    /// and layer 0 for level 1, grip 0.8 and layer 1 for level 16.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0)]
    [InlineData(16, 0.8f, 1)]
    public void TheRoadTheGroundAndTheWaterGetTheirColliders(int level, float friction, int seasonLayer)
    {
        var (_, layout) = Build(level);
        var road = layout.Road.GetComponent<MeshCollider>()!;
        Assert.Equal("Untagged", layout.Road.Tag);
        Assert.Equal(friction, road.Friction);
        AllFaceUp(road);

        // The ground's collider sits on a child object, so the tag that sets it apart from the
        // untagged road is looked up there and not on the terrain object.
        var groundCollider = layout.Ground.FindChild("Ground Collider")!;
        Assert.Equal("failed", groundCollider.Tag);
        AllFaceUp(groundCollider.GetComponent<MeshCollider>()!);

        var terrain = layout.Ground.GetComponent<Terrain>()!;
        Assert.Same(Art.TerrainLayers[0], terrain.LayerTextures[0]);
        Assert.Same(Art.TerrainLayers[1], terrain.LayerTextures[1]);
        var map = terrain.GetAlphamaps(0, 0, terrain.AlphamapResolution, terrain.AlphamapResolution);
        // Samples the map at two opposite corners and the middle. The season's layer must have
        // full weight and the other none, with no blending.
        foreach (int y in new[] { 0, terrain.AlphamapResolution / 2, terrain.AlphamapResolution - 1 })
        {
            Assert.Equal(1f, map[y, y, seasonLayer]);
            Assert.Equal(0f, map[y, y, 1 - seasonLayer]);
        }

        Assert.Equal(layout.Water.Count, layout.WaterRoot.ChildCount);
        // Pairs the water objects with the layout's water list by index, so the builder must
        // create the children in the list's order.
        for (int i = 0; i < layout.Water.Count; i++)
        {
            var water = layout.WaterRoot.GetChild(i);
            Assert.Equal("water", water.Tag);
            var box = water.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // The box's centre is relative to its object, so the faces in world height are
            // position plus centre, plus or minus half the size. With water at level 1, the top
            // must lie between 1 and 1.5 and the bottom between -2.5 and -1.9.
            float top = water.Transform.Position.Y + box.Center.Y + box.Size.Y / 2;
            float bottom = water.Transform.Position.Y + box.Center.Y - box.Size.Y / 2;
            Assert.InRange(top - layout.Water[i].Level, 0f, 0.5f);
            Assert.InRange(layout.Water[i].Level - bottom, 2.9f, 3.5f);
            Assert.Equal(ShaderKind.Water, water.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void RaysDownFindTheRoadOnItTheFailureGroundBesideItAndTheWater(int level)
    {
        var (engine, layout) = Build(level);
        engine.RunFrame(1f / 60f);
        var start = layout.Start.Position;
        Assert.True(engine.Physics.Raycast(start + Vector3.UnitY * 5f, -Vector3.UnitY, 20f, out var hit));
        Assert.Same(layout.Road, hit.Collider!.GameObject);
        // The start pose floats SpawnHeight above the road, so that height is taken off to get the
        // expected road surface.
        Assert.Equal(start.Y - LevelBuilder.SpawnHeight, hit.Point.Y, 0.05f);

        var s = layout.Route.Evaluate(layout.Definition.StartAt + 40f);
        // A spot 12 m outside the right edge, 40 m past the start, where the ray should meet the
        // ground and not the road.
        var beside = s.Position + s.Right * (layout.Definition.RoadWidth * 0.5f + 12f);
        Assert.True(engine.Physics.Raycast(beside + Vector3.UnitY * 20f, -Vector3.UnitY, 60f, out hit));
        Assert.Equal("failed", hit.Collider!.GameObject.Tag);

        var lake = layout.Water[0];
        var over = new Vector3(lake.Center.X, lake.Level + 10f, lake.Center.Y);
        // Water boxes are triggers, so the ray has to ask for triggers to find them. The lake's
        // centre is a flat point, whose Y is the world's Z.
        Assert.True(engine.Physics.Raycast(over, -Vector3.UnitY, 30f, out hit, includeTriggers: true));
        Assert.Equal("water", hit.Collider!.GameObject.Tag);

        foreach (var bridge in layout.Bridges)
        {
            // At the middle of a bridge the first thing below must be the road itself, so the
            // truck is carried over the water.
            var mid = layout.Route.Evaluate((bridge.From + bridge.To) * 0.5f).Position;
            Assert.True(engine.Physics.Raycast(mid + Vector3.UnitY * 5f, -Vector3.UnitY, 20f, out hit));
            Assert.Same(layout.Road, hit.Collider!.GameObject);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void ACrateDroppedOnTheRoadComesToRestOnIt(int level)
    {
        var (engine, layout) = Build(level);
        var s = layout.Route.Evaluate(layout.Definition.StartAt + 60f);
        var crate = new GameObject(engine, "Crate");
        crate.Transform.Position = s.Position + new Vector3(0, 2f, 0);
        crate.AddComponent<Rigidbody>().Mass = 500f;
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        // 180 frames of 1/60 s make three seconds. The crate's centre falls 1.5 m, about 0.55 s
        // under earth gravity, which leaves the rest of the time to settle.
        for (int i = 0; i < 180; i++) engine.RunFrame(1f / 60f);
        // A 1 m cube at rest has its centre 0.5 m above the surface. A lower value would mean it
        // sank in or fell through.
        Assert.Equal(s.Position.Y + 0.5f, crate.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void EveryLevelBuildsWithinTheTriangleBudget()
    {
        foreach (var def in Levels)
        {
            var engine = new GameEngine();
            var layout = LevelBuilder.Build(new GameObject(engine, "Level"), def, Art);
            Assert.True(layout.TriangleCount <= 60_000, $"level {def.Level}: {layout.TriangleCount} triangles");
            var renderers = layout.Road.GetComponentsInChildren<MeshRenderer>();
            renderers.AddRange(layout.Scenery.GetComponentsInChildren<MeshRenderer>());
            Assert.All(renderers, r =>
            {
                Assert.True(r.IsStatic);
                // The upper limit keeps vertex indices within 16 bits, and the lower one demands
                // at least the corners of one triangle.
                Assert.InRange(r.Mesh!.Vertices.Length, 3, 65_535);
            });
        }
    }

    // Scattered trees and rocks stand back from the road by the level's verge. The first levels keep a wide one, placed
    // pieces included: a newcomer running wide there finds grass, not a trunk, a rock or a sign post that stops the
    // truck dead, yet the woods still begin close enough to get colliders.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Trees_and_rocks_stand_back_from_the_road_by_the_levels_verge(int level)
    {
        var (_, layout) = Build(level);
        var def = layout.Definition;
        float half = def.RoadWidth * 0.5f;
        // A level without scatter settings is held to the default verge.
        float clear = def.Scatter?.Clear ?? ScatterSettings.DefaultClear;
        int solidScattered = 0;
        var scenery = layout.Scenery;
        for (int i = 0; i < scenery.ChildCount; i++)
        {
            var piece = scenery.GetChild(i);
            // The kind is read from the object's name, so the builder's prefixes, space included,
            // are part of this check. Other names give null and are skipped. If the scattered
            // pieces were renamed, the count at the end would stay zero and fail.
            PropKind? kind = piece.Name.StartsWith("Tree ") ? PropKind.Tree : piece.Name.StartsWith("Pine ") ? PropKind.Pine
                : piece.Name.StartsWith("Rock ") ? PropKind.Rock : piece.Name.StartsWith("Sign ") ? PropKind.Sign : null;
            if (kind == null) continue;
            var at = RoadPath.Flat(piece.Transform.Position);
            layout.Route.Project(at, out _, out float gap);
            // Pieces placed by hand are told from scattered ones by position: the squared limit
            // 1e-4 means within 1 cm of an entry in the level's props.
            bool placed = def.Props.Any(p => Vector2.DistanceSquared(p.At, at) < 1e-4f);
            bool solid = piece.GetComponent<Collider>() != null;
            if (!placed && kind != PropKind.Sign)
            {
                // The verge is measured from the road's edge and widened by 0.8 of the piece's
                // radius, less 1 mm for rounding. With a verge of 15 m and a radius of 2 m, the
                // piece must stand 16.6 m off.
                Assert.True(gap - half >= clear + LevelMetrics.PropRadius(kind.Value) * 0.8f - 1e-3f,
                    $"level {level}: {piece.Name} {gap - half:0.0} m from the road's edge inside a {clear} m verge");
                if (solid) solidScattered++;
            }
            // Holds for placed and scattered pieces alike, but only for those with a collider,
            // since the others cannot stop a truck.
            if (level <= LastForgivingLevel && solid)
                Assert.True(gap - half >= (kind == PropKind.Sign ? 12f : 15f), $"level {level}: {piece.Name} stands {gap - half:0.0} m from the road's edge");
        }
        Assert.True(solidScattered > 0, $"level {level}: no scattered tree or rock near enough to the road to be solid");
    }

    // The levels a newcomer meets first, whose verges forgive running wide.
    private const int LastForgivingLevel = 5;

    /// <summary>
    /// Checks by the winding of each triangle that the surface faces upwards. A vertical triangle
    /// or one without area gives Y = 0 and fails. An empty mesh is refused first, as the loop would
    /// otherwise pass it.
    /// </summary>
    private static void AllFaceUp(MeshCollider c)
    {
        var v = c.Vertices;
        var t = c.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Y > 0f, $"triangle {i / 3} faces {n}");
        }
    }
}
