using CargoHaul.Engine.Rendering;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Art;

/// <summary>
/// The gameplay scene's look, made in code and reused by every level built from it: road, ground and water
/// textures and materials, the six skies, and the scenery meshes (each built once, on first use). The pictures and
/// meshes never change once made, so every engine shares them; the materials are each engine's own, because a
/// level start points the road's materials at its season's texture.
/// </summary>
public sealed class LevelArt
{
    private static readonly Lazy<Pictures> Shared = new(() => new Pictures());
    private static readonly Dictionary<(PropKind, Season, int), Mesh> PropMeshCache = new();
    private static readonly Lazy<Mesh> Post = new(PropMeshes.RoadsidePost);

    public LevelArt()
    {
        var p = Shared.Value;
        RoadTextures = [p.SummerRoad, p.WinterRoad];
        RoadMaterials =
        [
            new Material("Road", Color.White, p.SummerRoad),
            new Material("Kerb", new Color(1f, 0.98f, 0.96f), p.SummerRoad),
            new Material("Bridge Deck", new Color(0.9f, 0.86f, 0.8f), p.SummerRoad),
        ];

        GrassTexture = p.Grass;
        SnowTexture = p.Snow;
        TerrainLayers = [GrassTexture, SnowTexture];

        VergeSummer = new Material("Verge Summer", Color.White, p.SummerVerge);
        VergeWinter = new Material("Verge Winter", Color.White, p.WinterVerge);
        Water = new Material("Water", new Color(1f, 1f, 1f, 0.9f), p.Water, ShaderKind.Water);
        Ice = new Material("Ice", new Color(1f, 1f, 1f, 0.97f), p.Ice, ShaderKind.Water);
        Yard = new Material("Yard", Color.White, p.Concrete);
        Scenery = new Material("Scenery", Color.White, p.Atlas);

        Skyboxes =
        [
            Sky("Sky Clear Day", new Color(0.76f, 0.86f, 0.95f), new Color(0.24f, 0.48f, 0.88f)),
            Sky("Sky Warm Afternoon", new Color(0.98f, 0.86f, 0.68f), new Color(0.34f, 0.54f, 0.86f)),
            Sky("Sky Hazy Morning", new Color(0.86f, 0.89f, 0.86f), new Color(0.46f, 0.63f, 0.8f)),
            Sky("Sky Overcast Snow", new Color(0.8f, 0.82f, 0.86f), new Color(0.55f, 0.59f, 0.67f)),
            Sky("Sky Clear Frost", new Color(0.87f, 0.92f, 0.98f), new Color(0.36f, 0.55f, 0.86f)),
            Sky("Sky Winter Dusk", new Color(0.95f, 0.79f, 0.78f), new Color(0.4f, 0.44f, 0.7f)),
        ];
    }

    /// <summary>[0] the road surface, [1] the kerbs, [2] bridge decks; their main texture is one of <see cref="RoadTextures"/>.</summary>
    public IReadOnlyList<Material> RoadMaterials { get; }

    /// <summary>[0] summer road, [1] winter road. Across the texture: kerb stone at both edges, edge lines, centre dashes; 16 m of road along it.</summary>
    public IReadOnlyList<Texture2D> RoadTextures { get; }

    /// <summary>Sky materials: [0] to [2] summer skies, [3] to [5] winter skies. Colour is the horizon, <see cref="Material.SkyTopColor"/> the zenith.</summary>
    public IReadOnlyList<Material> Skyboxes { get; }

    public Texture2D GrassTexture { get; }
    public Texture2D SnowTexture { get; }

    /// <summary>The terrain's layers: [0] summer ground (grass), [1] winter ground (snow).</summary>
    public IReadOnlyList<Texture2D> TerrainLayers { get; }

    /// <summary>The strips beside the kerbs: gravel and grass in summer, ploughed snow in winter.</summary>
    public Material VergeSummer { get; }
    public Material VergeWinter { get; }

    /// <summary>Open water (summer) and a frozen-looking surface (winter); both are water to the truck.</summary>
    public Material Water { get; }
    public Material Ice { get; }

    /// <summary>Concrete for the stands' yards.</summary>
    public Material Yard { get; }

    /// <summary>The one material of every scenery mesh (trees, rocks, houses, bridges' sides and railings, posts).</summary>
    public Material Scenery { get; }

    public Material VergeFor(Season season) => season == Season.Winter ? VergeWinter : VergeSummer;
    public Material WaterFor(Season season) => season == Season.Winter ? Ice : Water;

    /// <summary>How many shapes a kind of prop comes in.</summary>
    public static int VariantCount(PropKind kind) => PropMeshes.Variants(kind);

    /// <summary>The mesh of a prop, built on first use and shared afterwards. <paramref name="variant"/> wraps around <see cref="VariantCount"/>.</summary>
    public Mesh PropMesh(PropKind kind, Season season, int variant) => SharedPropMesh(kind, season, variant);

    /// <summary>
    /// Starts building, on a worker, every prop of <paramref name="season"/> that is not built yet, for a level about
    /// to be built: its scenery then finds them ready. A prop is the same whichever thread built it.
    /// </summary>
    public static void PreparePropsAhead(Season season) => Task.Run(() =>
    {
        foreach (var kind in Enum.GetValues<PropKind>())
            for (int v = 0; v < PropMeshes.Variants(kind); v++) SharedPropMesh(kind, season, v);
    });

    private static Mesh SharedPropMesh(PropKind kind, Season season, int variant)
    {
        int n = PropMeshes.Variants(kind);
        variant = ((variant % n) + n) % n;
        var key = (kind, season, variant);
        lock (PropMeshCache)
        {
            if (!PropMeshCache.TryGetValue(key, out var mesh)) PropMeshCache[key] = mesh = PropMeshes.Build(kind, season, variant);
            return mesh;
        }
    }

    public Mesh RoadsidePost => Post.Value;

    private static Material Sky(string name, Color horizon, Color zenith) =>
        new(name, horizon, null, ShaderKind.Skybox) { SkyTopColor = zenith };

    // The pictures, painted once per process.
    private sealed class Pictures
    {
        public readonly Texture2D SummerRoad = ProceduralTextures.SummerRoad();
        public readonly Texture2D WinterRoad = ProceduralTextures.WinterRoad();
        public readonly Texture2D Grass = ProceduralTextures.Grass();
        public readonly Texture2D Snow = ProceduralTextures.Snow();
        public readonly Texture2D SummerVerge = ProceduralTextures.SummerVerge();
        public readonly Texture2D WinterVerge = ProceduralTextures.WinterVerge();
        public readonly Texture2D Water = ProceduralTextures.Water();
        public readonly Texture2D Ice = ProceduralTextures.Ice();
        public readonly Texture2D Concrete = ProceduralTextures.Concrete();
        public readonly Texture2D Atlas = PropAtlas.Paint();
    }
}
