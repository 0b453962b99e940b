using CargoHaul.Game.Art;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;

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

    protected override void Awake()
    {
        var layout = LevelBuilder.Build(GameObject, Definition, Art);
        Gameplay = LevelGameplay.Build(GameObject, layout);
        Dress(layout);
        var summer = Definition.Season == Season.Summer;
        var r = Engine.Render;
        // The menu sets its own light and turns fog off; a level sets all of its look.
        r.Fog = true;
        r.FogColor = summer ? new Color(0.72f, 0.8f, 0.88f) : new Color(0.82f, 0.86f, 0.92f);
        r.FogStart = summer ? 160f : 90f;
        r.FogEnd = summer ? 650f : 420f;
        r.AmbientColor = summer ? new Color(0.46f, 0.48f, 0.55f) : new Color(0.55f, 0.58f, 0.66f);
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

    /// <summary>Sideways drift of water surfaces, texture widths per second.</summary>
    public const float WaterDrift = 0.04f;
}
