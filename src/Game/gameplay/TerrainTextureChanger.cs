using CargoHaul.Game.State;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Paints a level's terrain for its mode before the first frame: summer levels (1 to 15) move all ground weight
/// onto layer 0, winter levels (16 to 30) onto layer 1. Every level start repaints for its own mode, so the
/// ground never depends on what an earlier level did to the shared terrain data.
/// </summary>
public sealed class TerrainTextureChanger : Behaviour
{
    /// <summary>The terrain whose alpha map is repainted.</summary>
    public Terrain? terrain;

    /// <summary>
    /// Whether the space key repaints onto layer 1 (a desk test of the winter ground). Off in the gameplay scene,
    /// where space is the truck's handbrake and must not turn a summer level's ground to snow.
    /// </summary>
    public bool spaceKeyRepaint = true;

    protected override void Start()
    {
        Log.Info("enter in start");
        if (terrain == null) return;
        int level = GameSession.Of(Engine).Level;
        if (LevelDefinition.SeasonOf(level) == Season.Summer)
        {
            UpdateTerrainTexture(terrain, 1, 0);
        }
        else
        {
            UpdateTerrainTexture(terrain, 0, 1);
            Log.Info("terain texture changed");
        }
    }

    protected override void Update()
    {
        if (spaceKeyRepaint && terrain != null && Input.GetKeyDown(KeyCode.Space)) UpdateTerrainTexture(terrain, 0, 1);
    }

    /// <summary>
    /// Moves every cell's weight from layer <paramref name="textureNumberFrom"/> to layer <paramref name="textureNumberTo"/>:
    /// the target keeps the larger of the two weights (not their sum) and the source drops to 0; other layers stay.
    /// Reads and writes the whole alpha map once.
    /// </summary>
    public static void UpdateTerrainTexture(Terrain terrainData, int textureNumberFrom, int textureNumberTo)
    {
        int layers = terrainData.AlphamapLayers;
        if ((uint)textureNumberFrom >= (uint)layers || (uint)textureNumberTo >= (uint)layers)
            throw new ArgumentOutOfRangeException(nameof(textureNumberFrom),
                $"layers {textureNumberFrom} and {textureNumberTo} must both be below the terrain's {layers} layers");
        int size = terrainData.AlphamapResolution;
        var map = terrainData.GetAlphamaps(0, 0, size, size);
        for (int x = 0; x < map.GetLength(0); x++)
            for (int y = 0; y < map.GetLength(1); y++)
            {
                float a = map[x, y, textureNumberFrom], b = map[x, y, textureNumberTo];
                map[x, y, textureNumberTo] = MathF.Max(a, b);
                map[x, y, textureNumberFrom] = 0f;
            }
        terrainData.SetAlphamaps(0, 0, map);
    }
}
