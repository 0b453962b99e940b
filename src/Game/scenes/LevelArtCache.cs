namespace CargoHaul.Game.Scenes;

/// <summary>Builds the gameplay art once per run; every gameplay scene shares it.</summary>
public static class LevelArtCache
{
    private static readonly Lazy<LevelArtSet> Lazy = new(Make);

    public static LevelArtSet Art => Lazy.Value;

    private static LevelArtSet Make()
    {
        var summerRoad = Stripe("SummerRoad", new Color(0.23f, 0.23f, 0.25f), Color.White);
        var winterRoad = Stripe("WinterRoad", new Color(0.62f, 0.64f, 0.68f), new Color(0.95f, 0.95f, 1f));
        var skies = new List<Material>
        {
            Sky("Clear summer", new Color(0.72f, 0.84f, 0.95f), new Color(0.22f, 0.45f, 0.85f)),
            Sky("Hazy summer", new Color(0.86f, 0.86f, 0.8f), new Color(0.4f, 0.58f, 0.82f)),
            Sky("Evening summer", new Color(0.98f, 0.75f, 0.5f), new Color(0.3f, 0.38f, 0.7f)),
            Sky("Bright winter", new Color(0.86f, 0.9f, 0.96f), new Color(0.45f, 0.6f, 0.85f)),
            Sky("Overcast winter", new Color(0.8f, 0.82f, 0.86f), new Color(0.58f, 0.62f, 0.7f)),
            Sky("Dusk winter", new Color(0.85f, 0.72f, 0.78f), new Color(0.26f, 0.3f, 0.52f)),
        };
        return new LevelArtSet
        {
            RoadMaterials = new[] { new Material("Road", Color.White, summerRoad), new Material("RoadEdge", new Color(0.85f, 0.85f, 0.85f), summerRoad), new Material("Bridge", new Color(0.8f, 0.78f, 0.75f), summerRoad) },
            RoadTextures = new[] { summerRoad, winterRoad },
            Skies = skies,
            Ground = new Material("Ground", new Color(0.36f, 0.55f, 0.26f)),
            Water = new Material("Water", new Color(0.2f, 0.42f, 0.62f, 0.8f), shader: ShaderKind.Water),
        };
    }

    private static Material Sky(string name, Color horizon, Color top) => new(name, horizon, shader: ShaderKind.Skybox) { SkyTopColor = top };

    private static Texture2D Stripe(string name, Color road, Color line)
    {
        var t = new Texture2D(name, 64, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 64; x++)
            {
                bool edge = x < 3 || x > 60;
                bool centre = x >= 31 && x <= 32 && y % 64 < 32;
                t.SetPixel(x, y, edge || centre ? line : road * (0.95f + 0.05f * ((x * 7 + y * 13) % 5) / 4f));
            }
        t.Apply();
        return t;
    }
}
