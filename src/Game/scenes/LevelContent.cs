using CargoHaul.Game.Art;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// One level's content under the level controller's LevelsData container. Building a level's road, terrain
/// and scenery is the costly part of a scene load, so it happens only for the level that is played: when
/// its container is first activated.
/// </summary>
public sealed class LevelContent : Behaviour
{
    public LevelDefinition Definition = null!;
    public RoadPath Path = null!;
    public LevelArt Art = null!;

    /// <summary>The gameplay objects built for this level (stands, finish), once built.</summary>
    public LevelGameplay.Built? Gameplay { get; private set; }

    /// <summary>Crowns of the trees near the road (centre and radius, metres), which the chase camera keeps out of.</summary>
    public List<Vector4> TreeCrowns { get; } = new();

    protected override void Awake()
    {
        var layout = LevelBuilder.Build(GameObject, Definition, Art, Path);
        Gameplay = LevelGameplay.Build(GameObject, layout);
        // No two points of the road lie further apart than its length; the margin covers a truck off the road.
        NumberText.PrepareDistances((int)MathF.Ceiling(Path.Length) + 500);
        Dress(layout);
        CollectCrowns(layout.Scenery);
        if (Engine.FindObjectOfType<ChaseCamera>() is { } chase) chase.SoftObstacles = TreeCrowns;
        var (groundMin, groundMax) = LevelMetrics.GroundBounds(Path);
        Scenery.Surround(Engine, groundMin, groundMax);
        var look = Definition.Look;
        var r = Engine.Render;
        // The menu sets its own light and turns fog off; a level sets all of its look.
        r.Fog = true;
        r.FogColor = look.FogColor;
        r.FogStart = look.FogStart;
        r.FogEnd = look.FogEnd;
        r.AmbientColor = look.Ambient;
    }

    /// <summary>Ground painted for the mode, water that drifts, and the level's traffic.</summary>
    private void Dress(LevelLayout layout)
    {
        var painter = layout.Ground.AddComponent<TerrainTextureChanger>();
        painter.terrain = layout.Ground.GetComponent<Terrain>();
        painter.spaceKeyRepaint = false;
        var water = layout.WaterRoot;
        for (int i = 0; i < water.ChildCount; i++)
        {
            var w = water.GetChild(i);
            if (w.GetComponent<MeshRenderer>() is not { } rend) continue;
            // A scrolling surface draws with its own material, outside the merged static geometry.
            rend.IsStatic = false;
            w.AddComponent<ChangeOffsets>().scrollSpeed = WaterDrift;
        }
        TrafficBuilder.Build(GameObject, Definition, Path);
    }

    // Trees are named by kind as they are placed; their crowns have no collider, only the trunks near the road do.
    private void CollectCrowns(GameObject scenery)
    {
        float reach = Path.RoadWidth * 0.5f + 25f;
        for (int i = 0; i < scenery.ChildCount; i++)
        {
            var go = scenery.GetChild(i);
            if (go.ChildCount > 0) CollectCrowns(go);
            bool tree = go.Name.StartsWith("Tree ", StringComparison.Ordinal);
            if (!tree && !go.Name.StartsWith("Pine ", StringComparison.Ordinal)) continue;
            var p = go.Transform.Position;
            Path.Project(new Vector2(p.X, p.Z), out _, out float gap);
            if (gap > reach) continue;
            float scale = go.Transform.LocalScale.X;
            TreeCrowns.Add(tree
                ? new Vector4(p.X, p.Y + 4.1f * scale, p.Z, 2.5f * scale)
                : new Vector4(p.X, p.Y + 3.2f * scale, p.Z, 2.6f * scale));
        }
    }

    /// <summary>Sideways drift of water surfaces, texture widths per second.</summary>
    public const float WaterDrift = 0.04f;
}
