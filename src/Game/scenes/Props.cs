namespace CargoHaul.Game.Scenes;

/// <summary>Small gameplay props made from primitives: stand gantries, finish arch, checkpoint posts, route arrows.</summary>
public static class Props
{
    private static readonly Dictionary<string, Mesh> Meshes = new();
    public static readonly Material Marking = new("Marking", Color.White, shader: ShaderKind.Unlit);
    public static readonly Material Steel = new("Steel", Color.White);

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = make();
            return m;
        }
    }

    public static MeshRenderer Draw(GameObject go, Mesh mesh, Material material, bool isStatic = true)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Width of the bay's painted lines, metres.</summary>
    public const float BayLine = 0.3f;

    /// <summary>The painted bay frame's outer width across the road, metres.</summary>
    public static float BayFrameWidth(float roadWidth) => roadWidth - 0.6f + BayLine;

    /// <summary>The painted bay frame's outer length along the road, metres.</summary>
    public static float BayFrameLength(float bayLength) => bayLength + BayLine;

    /// <summary>A gantry over a stand bay: two posts, a beam with a coloured sign, a beacon on top, and the bay's painted frame.</summary>
    public static Mesh StandGantry(float roadWidth, float bayLength, Color sign) => Cached($"gantry{roadWidth}{bayLength}{sign}", () =>
    {
        float half = roadWidth / 2f + 0.8f, h = 6.5f;
        var steel = new Color(0.35f, 0.37f, 0.4f);
        var paint = new Color(1f, 0.82f, 0.1f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Box(new Vector3(0.4f, h, 0.4f)), At(-half, h / 2, 0), steel),
            (MeshBuilder.Box(new Vector3(0.4f, h, 0.4f)), At(half, h / 2, 0), steel),
            (MeshBuilder.Box(new Vector3(half * 2 + 0.4f, 0.5f, 0.5f)), At(0, h, 0), steel),
            (MeshBuilder.Box(new Vector3(half * 1.2f, 1.4f, 0.1f)), At(0, h + 0.95f, 0), sign),
            (MeshBuilder.Cylinder(0.3f, 0.5f, 10), At(0, h + 1.95f, 0), new Color(1f, 0.6f, 0.1f)),
        };
        // Painted frame of the bay on the road.
        float hw = roadWidth / 2f - 0.3f;
        float len = BayFrameLength(bayLength);
        parts.Add((MeshBuilder.Box(new Vector3(BayLine, 0.02f, len)), At(-hw, 0.03f, 0), paint));
        parts.Add((MeshBuilder.Box(new Vector3(BayLine, 0.02f, len)), At(hw, 0.03f, 0), paint));
        parts.Add((MeshBuilder.Box(new Vector3(hw * 2, 0.02f, BayLine)), At(0, 0.03f, bayLength / 2), paint));
        parts.Add((MeshBuilder.Box(new Vector3(hw * 2, 0.02f, BayLine)), At(0, 0.03f, -bayLength / 2), paint));
        return MeshBuilder.Combine(parts, "Stand gantry");
    });

    /// <summary>The finish arch: a chequered banner between two posts.</summary>
    public static Mesh FinishArch(float roadWidth) => Cached($"finish{roadWidth}", () =>
    {
        float half = roadWidth / 2f + 0.8f, h = 5.5f;
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Box(new Vector3(0.35f, h, 0.35f)), At(-half, h / 2, 0), new Color(0.9f, 0.9f, 0.9f)),
            (MeshBuilder.Box(new Vector3(0.35f, h, 0.35f)), At(half, h / 2, 0), new Color(0.9f, 0.9f, 0.9f)),
        };
        int n = (int)(half * 2 / 0.7f);
        float cell = half * 2 / n;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 2; j++)
                parts.Add((MeshBuilder.Box(new Vector3(cell, 0.6f, 0.12f)), At(-half + cell * (i + 0.5f), h - 0.3f - j * 0.6f, 0),
                    (i + j) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f)));
        return MeshBuilder.Combine(parts, "Finish arch");
    });

    /// <summary>
    /// A checkpoint gate across the road: a post on each edge and a banner of blue and white panels high enough for
    /// the tallest truck to pass under.
    /// </summary>
    public static Mesh CheckpointGate(float roadWidth) => Cached($"cpgate{roadWidth}", () =>
    {
        float half = roadWidth / 2f + 0.6f, h = 5.2f;
        var post = new Color(0.95f, 0.95f, 0.95f);
        var blue = new Color(0.2f, 0.6f, 1f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Cylinder(0.15f, h, 8), At(-half, h / 2, 0), post),
            (MeshBuilder.Cylinder(0.15f, h, 8), At(half, h / 2, 0), post),
            (MeshBuilder.Box(new Vector3(half * 2 + 0.3f, 0.18f, 0.18f)), At(0, h, 0), post),
        };
        int n = Math.Max(3, (int)(half * 2 / 1.2f));
        float cell = half * 2 / n;
        for (int i = 0; i < n; i++)
            parts.Add((MeshBuilder.Box(new Vector3(cell, 0.7f, 0.1f)), At(-half + cell * (i + 0.5f), h - 0.45f, 0), i % 2 == 0 ? blue : Color.White));
        // Flags on the posts, seen from afar along the road.
        parts.Add((MeshBuilder.Box(new Vector3(0.05f, 0.6f, 0.9f)), At(-half, h - 1.4f, -0.45f), blue));
        parts.Add((MeshBuilder.Box(new Vector3(0.05f, 0.6f, 0.9f)), At(half, h - 1.4f, -0.45f), blue));
        return MeshBuilder.Combine(parts, "Checkpoint gate");
    });

    /// <summary>A floating chevron marker pointing along +z.</summary>
    public static Mesh Arrow() => Cached("arrow", () =>
    {
        var c = new Color(0.2f, 1f, 0.45f);
        return MeshBuilder.Combine(new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Box(new Vector3(0.35f, 0.35f, 1.6f)), Matrix4x4.CreateRotationY(0.6f) * At(-0.45f, 0, -0.1f), c),
            (MeshBuilder.Box(new Vector3(0.35f, 0.35f, 1.6f)), Matrix4x4.CreateRotationY(-0.6f) * At(0.45f, 0, -0.1f), c),
        }, "Arrow");
    });
}
