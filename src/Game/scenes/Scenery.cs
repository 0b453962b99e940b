namespace CargoHaul.Game.Scenes;

/// <summary>The season's backdrop: a ring of distant hills (green in summer, snow-capped in winter).</summary>
public static class Scenery
{
    /// <summary>The two backdrops' root objects: summer's, then winter's.</summary>
    private static readonly string[] RootNames = ["SummerScenery", "WinterScenery"];

    public static GameObject Build(GameEngine engine, bool summer)
    {
        var root = new GameObject(engine, summer ? RootNames[0] : RootNames[1]);
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var rng = new Random(summer ? 11 : 29);
        var baseColor = summer ? new Color(0.3f, 0.48f, 0.28f) : new Color(0.86f, 0.9f, 0.95f);
        var farColor = summer ? new Color(0.42f, 0.55f, 0.5f) : new Color(0.72f, 0.78f, 0.86f);
        for (int i = 0; i < 28; i++)
        {
            float a = i / 28f * MathF.Tau + (float)rng.NextDouble() * 0.1f;
            float dist = 700f + (float)rng.NextDouble() * 150f;
            float h = 60f + (float)rng.NextDouble() * 90f;
            float rad = 120f + (float)rng.NextDouble() * 80f;
            var m = Matrix4x4.CreateTranslation(MathF.Cos(a) * dist, h / 2 - 10, MathF.Sin(a) * dist);
            parts.Add((MeshBuilder.Cone(rad, h, 10), m, Color.Lerp(baseColor, farColor, (float)rng.NextDouble())));
        }
        var go = root.CreateChild("Hills");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Combine(parts, "Hills");
        r.SharedMaterial = new Material("Hills", Color.White);
        r.IsStatic = true;
        return root;
    }

    /// <summary>How close to the ring's centre the nearest hill's foot comes, metres, at scale 1.</summary>
    private const float InnerReach = 700f - 200f;

    /// <summary>How far beyond the level's ground the hills' feet stay, metres.</summary>
    private const float ClearOfGround = 150f;

    /// <summary>
    /// Rings the played level with the backdrop: centred on its ground and grown until the nearest hill stands
    /// well beyond the ground's farthest corner, so no hill rises beside the road (one stood 230 m from level 1's
    /// finish, a wall of green filling the view).
    /// </summary>
    public static void Surround(GameEngine engine, Vector2 groundMin, Vector2 groundMax)
    {
        var centre = (groundMin + groundMax) * 0.5f;
        float reach = Vector2.Distance(groundMin, groundMax) * 0.5f;
        float scale = MathF.Max(1f, (reach + ClearOfGround) / InnerReach);
        foreach (var name in RootNames)
            if (engine.Find(name) is { } root)
            {
                root.Transform.Position = new Vector3(centre.X, 0f, centre.Y);
                root.Transform.LocalScale = new Vector3(scale);
            }
    }
}
