using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Game.Art;

namespace CargoHaul.Game.Levels;

/// <summary>
/// Turns a level definition into scenery: road with kerbs and bridges, terrain, water, yards, props and scattered
/// trees, all static; and reports where the gameplay objects go.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Tag of the ground collider: cargo that touches it is lost.</summary>
    public const string GroundTag = "failed";

    /// <summary>Tag of the water volumes.</summary>
    public const string WaterTag = "water";

    /// <summary>Height of the start and respawn poses above the road surface, metres.</summary>
    public const float SpawnHeight = 0.5f;

    /// <summary>A level's triangles stay below this, so a software renderer keeps its frame rate; scattering stops short of it.</summary>
    public const int SceneryTriangleCeiling = 57_000;

    internal const float GroundFriction = 0.9f;
    private const int AlphamapResolution = 64;

    /// <summary>
    /// Builds the level under <paramref name="parent"/>: children "Road", "Ground", "Water" and "Scenery".
    /// <paramref name="def"/> must have passed the level checks (<see cref="LevelLibrary"/> loads only such).
    /// <paramref name="path"/> is the level's road, when the caller already has it for <paramref name="def"/>.
    /// </summary>
    public static LevelLayout Build(GameObject parent, LevelDefinition def, LevelArt art, RoadPath? path = null)
    {
        // The path is a pure function of the route; the content already sampled it once for every level.
        path ??= new RoadPath(def.Route, def.RoadWidth);
        var ground = LevelGround.For(def, path);
        var road = new RoadBuilder(def, path, ground);

        var roadObject = parent.CreateChild("Road");
        int triangles = road.Build(roadObject, art);
        var groundObject = BuildGround(parent, def, ground, art);
        triangles += 2 * (ground.CountX - 1) * (ground.CountZ - 1);
        var waterRoot = BuildWater(parent, def, art);
        triangles += 2 * def.Water.Count;
        var scenery = parent.CreateChild("Scenery");
        triangles += new SceneryBuilder(def, path, ground, road, art, SceneryTriangleCeiling - triangles).Build(scenery);

        var checkpoints = new List<CheckpointLayout>(def.Checkpoints.Count + 1)
        {
            Checkpoint("Checkpoint Start", def.StartAt, path),
        };
        for (int i = 0; i < def.Checkpoints.Count; i++)
            checkpoints.Add(Checkpoint($"Checkpoint {i + 1}", def.Checkpoints[i], path));

        var end = path.Evaluate(def.EndAt);
        return new LevelLayout
        {
            Definition = def,
            Start = SpawnPose(path.Evaluate(def.StartAt)),
            Checkpoints = checkpoints,
            LoadingStand = Stand(def.LoadingStand, path),
            UnloadingStand = Stand(def.UnloadingStand, path),
            End = new TriggerBox(end.Position + new Vector3(0, 2.5f, 0), Along(end), new Vector3(def.RoadWidth + 2f, 5f, 12f)),
            Route = path,
            Water = def.Water,
            Bridges = road.Bridges,
            Road = roadObject,
            Ground = groundObject,
            WaterRoot = waterRoot,
            Scenery = scenery,
            TriangleCount = triangles,
        };
    }

    /// <summary>
    /// Starts on workers the parts of <see cref="Build"/> that need nothing but the level (its ground heights, its
    /// season's props), for a level that is about to be built: its build then finds them ready. <paramref name="path"/>
    /// is the level's road.
    /// </summary>
    public static void PrepareAhead(LevelDefinition def, RoadPath path)
    {
        LevelGround.StartAhead(def, path);
        LevelArt.PreparePropsAhead(def.Season);
    }

    private static LevelPose SpawnPose(RoadSample s) => new(s.Position + new Vector3(0, SpawnHeight, 0), Along(s));

    private static Quaternion Along(RoadSample s) => MathUtil.LookRotation(s.Forward, Vector3.UnitY);

    private static CheckpointLayout Checkpoint(string name, float at, RoadPath path)
    {
        var s = path.Evaluate(at);
        var size = new Vector3(path.RoadWidth + 2f * LevelMetrics.CheckpointVerge, LevelMetrics.CheckpointHeight, 4f);
        // From 4 m below the road to 6 m above it.
        var centre = s.Position + new Vector3(0, LevelMetrics.CheckpointHeight / 2f - 4f, 0);
        return new CheckpointLayout(name, at, SpawnPose(s), new TriggerBox(centre, Along(s), size));
    }

    private static StandLayout Stand(StandDefinition stand, RoadPath path)
    {
        var s = path.Evaluate(stand.At);
        var bay = new TriggerBox(s.Position + new Vector3(0, 2f, 0), Along(s), new Vector3(path.RoadWidth, 4f, LevelMetrics.StandBayLength));
        var (c, _, away, y) = LevelMetrics.StandYard(path, stand);
        var anchor = new LevelPose(new Vector3(c.X, y + 0.02f, c.Y), MathUtil.LookRotation(new Vector3(-away.X, 0, -away.Y), Vector3.UnitY));
        return new StandLayout(stand.Cargo, stand.Side, stand.At, bay, anchor);
    }

    private static GameObject BuildGround(GameObject parent, LevelDefinition def, LevelGround ground, LevelArt art)
    {
        float minY = ground.MinHeight - 1f;
        float spanY = ground.MaxHeight - minY + 1f;
        var go = parent.CreateChild("Ground", new Vector3(ground.Origin.X, minY, ground.Origin.Y));

        var heights = new float[ground.CountZ, ground.CountX];
        var vertices = new Vector3[ground.CountX * ground.CountZ];
        for (int j = 0; j < ground.CountZ; j++)
            for (int i = 0; i < ground.CountX; i++)
            {
                float h = ground[i, j] - minY;
                heights[j, i] = h / spanY;
                vertices[j * ground.CountX + i] = new Vector3(i * ground.CellX, h, j * ground.CellZ);
            }

        var terrain = go.AddComponent<Terrain>();
        terrain.Size = new Vector3(ground.Size.X, spanY, ground.Size.Y);
        terrain.Heights = heights;
        terrain.HeightsChanged();
        terrain.LayerTextures.Add(art.TerrainLayers[0]);
        terrain.LayerTextures.Add(art.TerrainLayers[1]);
        terrain.LayerTileSize = 14f;
        terrain.InitAlphamap(AlphamapResolution, 2);
        if (def.Season == Season.Winter)
        {
            var map = new float[AlphamapResolution, AlphamapResolution, 2];
            for (int y = 0; y < AlphamapResolution; y++)
                for (int x = 0; x < AlphamapResolution; x++) map[y, x, 1] = 1f;
            terrain.SetAlphamaps(0, 0, map);
        }

        var triangles = new int[6 * (ground.CountX - 1) * (ground.CountZ - 1)];
        int t = 0;
        for (int j = 0; j + 1 < ground.CountZ; j++)
            for (int i = 0; i + 1 < ground.CountX; i++)
            {
                int a = j * ground.CountX + i, b = a + 1, c = a + ground.CountX, d = c + 1;
                // Split along a-d, the diagonal the terrain is drawn with and LevelGround.HeightAt follows; both faces point up.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
            }

        var solid = go.CreateChild("Ground Collider");
        solid.Tag = GroundTag;
        var collider = solid.AddComponent<MeshCollider>();
        collider.Vertices = vertices;
        collider.Triangles = triangles;
        collider.Friction = GroundFriction;
        return go;
    }

    private static GameObject BuildWater(GameObject parent, LevelDefinition def, LevelArt art)
    {
        var root = parent.CreateChild("Water");
        var material = art.WaterFor(def.Season);
        float tile = def.Season == Season.Winter ? 24f : 8f;
        for (int i = 0; i < def.Water.Count; i++)
        {
            var w = def.Water[i];
            var go = root.CreateChild($"Water {i}", new Vector3(w.Center.X, w.Level, w.Center.Y));
            go.Tag = WaterTag;
            float hx = w.Size.X * 0.5f, hz = w.Size.Y * 0.5f;
            var m = new SurfaceMesh();
            m.Quad(new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz),
                new Vector2(0, 0), new Vector2(w.Size.X / tile, 0), new Vector2(w.Size.X / tile, w.Size.Y / tile), new Vector2(0, w.Size.Y / tile), Vector3.UnitY);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = m.ToMesh($"Water {i}");
            r.SharedMaterial = material;
            r.IsStatic = true;
            var volume = go.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            // From 3 m below the surface to just above it, so wheels that touch the water count.
            volume.Size = new Vector3(w.Size.X, 3.2f, w.Size.Y);
            volume.Center = new Vector3(0, -1.4f, 0);
        }
        return root;
    }
}
