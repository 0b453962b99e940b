/*
 * Builds a small outdoor level in code, so a window or headless run has something to draw without
 * asset files. Build sets the sky and fog, shapes and paints the terrain, then places the road,
 * crates, truck, trees, pond, snow, camera and canvas. The terrain has to come before the trees,
 * because each tree asks it for the ground height. Props share meshes and materials through Add,
 * and the texture helpers paint their pixels with formulas or fixed seeds, so the same arguments
 * give the same scene. The returned object holds the few parts a caller may want to move or
 * inspect.
 */
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Window.Tests;

/// <summary>A small outdoor scene built from primitives: terrain, a road, crates, trees, water, sky, snow and a menu.</summary>
public sealed class DemoScene
{
    public required Camera Camera { get; init; }
    public required Button Button { get; init; }
    public required Text Title { get; init; }
    public required RectTransform TitleRect { get; init; }
    public required Image Panel { get; init; }
    /// <summary>
    /// Parent of the terrain, road, crates, trees and pond. The sun, truck, snow, camera and canvas
    /// are created outside it, so changing this object does not reach them through the hierarchy.
    /// </summary>
    public required GameObject Content { get; init; }

    /// <summary>Builds the scene; <paramref name="trees"/> scales the triangle count (about 100 triangles a tree).</summary>
    /// <param name="movingCrates">Extra crates that are not static: each is a draw call of its own.</param>
    public static DemoScene Build(GameEngine engine, int trees = 60, bool snow = true, int movingCrates = 0)
    {
        var render = engine.Render;
        render.Skybox = new Material("Sky", new Color(0.78f, 0.86f, 0.95f), shader: ShaderKind.Skybox) { SkyTopColor = new Color(0.25f, 0.48f, 0.85f) };
        // Same colour as the sky material's base colour, so distant ground fades into the sky
        // instead of ending at a visible edge.
        render.FogColor = new Color(0.78f, 0.86f, 0.95f);
        render.FogStart = 80;
        render.FogEnd = 420;

        var sun = new GameObject(engine, "Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.5f, -1f, 0.35f), Vector3.UnitY);

        var content = new GameObject(engine, "Level content");

        // The terrain grows from its corner, so half of its 300-unit size is subtracted to centre
        // it on the world origin. The pond and valley formulas below rely on this offset: world x
        // is fx * 300 - 150.
        var terrainObj = content.CreateChild("Terrain", new Vector3(-150, -2f, -150));
        var terrain = terrainObj.AddComponent<Terrain>();
        terrain.Size = new Vector3(300, 14, 300);
        const int res = 129;
        var h = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                // Dividing by res - 1 makes the last sample exactly 1, so the grid reaches both
                // edges. The 128 steps over 300 units put samples about 2.34 units apart.
                float fx = x / (float)(res - 1), fz = z / (float)(res - 1);
                // The two waves add at most 0.25 and 0.15 either way, so hills stays between 0.1
                // and 0.9.
                float hills = 0.5f + 0.25f * MathF.Sin(fx * 9f) * MathF.Cos(fz * 7f) + 0.15f * MathF.Sin(fx * 23f + fz * 17f);
                // Flat valley along the road (x = 0 in the world, the terrain's middle).
                float valley = Math.Clamp(MathF.Abs(fx - 0.5f) * 300f / 30f, 0f, 1f);
                // The valley factor is 0 on the centre line, 0.5 at 15 units and 1 from 30 units
                // outwards. The result therefore runs from 0.12 on the road axis to at most 0.912,
                // inside the 0 to 1 range. The row index is z and the column index is x.
                h[z, x] = 0.12f + hills * valley * 0.88f;
                // A pond hollow beside the road.
                float px = fx * 300 - 150 - 16, pz = fz * 300 - 150 - 34;
                // Distance from world point (16, 34), which is also where the pond's water plane
                // is placed. Move both together.
                float pondDist = MathF.Sqrt(px * px + pz * pz);
                // The bowl rises from 0.02 at its centre to 0.14 at the 16-unit rim; 8 units out
                // it is 0.08. Taking the minimum means it can only lower the ground, so no raised
                // ring appears where the land is already lower.
                if (pondDist < 16) h[z, x] = MathF.Min(h[z, x], 0.02f + pondDist / 16 * 0.12f);
            }
        terrain.Heights = h;
        terrain.HeightsChanged();
        // Layer order matters: grass is added first and dirt second, matching indices 0 and 1 in
        // the alphamap's last dimension.
        terrain.LayerTextures.Add(Noise("Grass", 64, new Color(0.33f, 0.55f, 0.22f), new Color(0.45f, 0.66f, 0.28f), 1));
        terrain.LayerTextures.Add(Noise("Dirt", 64, new Color(0.5f, 0.4f, 0.28f), new Color(0.62f, 0.52f, 0.38f), 2));
        terrain.LayerTileSize = 6f;
        terrain.InitAlphamap(64, 2);
        var map = new float[64, 64, 2];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measures from 31.5, midway between the two central columns, so both sides are
                // symmetric: 0.016 at columns 31 and 32, and 1 at either edge.
                float d = MathF.Abs(x - 31.5f) / 31.5f;
                // Without the sine, dirt is full up to d = 0.067 and gone at d = 0.233, about 7
                // columns from the middle. The sine moves that outer limit between 0.183 and 0.283
                // from row to row, giving a ragged verge.
                float dirt = Math.Clamp(1.4f - d * 6f + 0.3f * MathF.Sin(y * 0.5f), 0f, 1f);
                // The two weights sum to 1 in each cell because dirt has been clamped to 0 to 1.
                map[y, x, 0] = 1 - dirt;
                map[y, x, 1] = dirt;
            }
        terrain.SetAlphamaps(0, 0, map);

        var path = new List<Vector3>();
        // Gives 41 points, 7 units apart, from z = -140 to 140, which keeps the road's ends inside
        // the terrain's 150-unit half size. The curve swings at most 6 units sideways, and the
        // small y lifts the surface off y = 0.
        for (int i = 0; i <= 40; i++)
        {
            float z = -140 + i * 7f;
            path.Add(new Vector3(6f * MathF.Sin(z * 0.02f), 0.05f, z));
        }
        Add(content, "Road", MeshBuilder.Ribbon(path, 8f, 8f), new Material("Asphalt", Color.White, RoadTexture()), isStatic: true);

        var crate = new Material("Crate", new Color(0.95f, 0.75f, 0.45f), CrateTexture());
        var cube = MeshBuilder.Box(new Vector3(2, 2, 2), new Vector3(0, 1, 0));
        for (int i = 0; i < 6; i++)
        {
            var c = Add(content, $"Crate {i}", cube, crate, isStatic: true);
            // Three columns by two tiers: i % 3 picks the column and i / 3 the tier, whose 2-unit
            // step equals the cube's height. Crate 4 lands at x = -6.8, y = 2, z = 10.
            c.Transform.Position = new Vector3(-9 + (i % 3) * 2.2f, (i / 3) * 2f, 10 + (i % 2) * 0.3f);
            c.Transform.Rotation = MathUtil.FromEuler(0, i * 7f, 0);
        }

        var truckMat = new Material("Truck", Color.White);
        var truck = new GameObject(engine, "Truck");
        truck.Transform.Position = new Vector3(1.5f, 0, 14);
        truck.Transform.Rotation = MathUtil.FromEuler(0, -20, 0);
        var red = new Color(0.85f, 0.15f, 0.12f);
        var wheel = MeshBuilder.Cylinder(0.5f, 0.4f, 14, MeshAxis.X);
        // Each entry is a mesh, its offset in the truck's own space and its colour. Combining them
        // leaves the truck with a single mesh and renderer, and the white material leaves the part
        // colours untinted.
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Box(new Vector3(2.4f, 1.1f, 6f)), Matrix4x4.CreateTranslation(0, 1.2f, 0), new Color(0.9f, 0.9f, 0.92f)),
            (MeshBuilder.Box(new Vector3(2.4f, 1.6f, 1.8f)), Matrix4x4.CreateTranslation(0, 2.3f, 2.2f), red),
            (MeshBuilder.Box(new Vector3(2.2f, 0.6f, 0.05f)), Matrix4x4.CreateTranslation(0, 2.6f, 3.12f), new Color(0.2f, 0.3f, 0.4f)),
        };
        // Three axles with a wheel on each side. The wheel centre sits at 0.5, equal to the wheel
        // radius, so the tyres touch the truck's base at y = 0.
        foreach (var (x, z) in new[] { (-1.2f, 2f), (1.2f, 2f), (-1.2f, -1.5f), (1.2f, -1.5f), (-1.2f, -2.5f), (1.2f, -2.5f) })
            parts.Add((wheel, Matrix4x4.CreateTranslation(x, 0.5f, z), new Color(0.12f, 0.12f, 0.12f)));
        truck.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Combine(parts, "Truck");
        truck.GetComponent<MeshRenderer>()!.SharedMaterial = truckMat;

        var leaves = new Material("Tree", Color.White);
        var treeMesh = MeshBuilder.Combine(new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Cylinder(0.25f, 2f, 8), Matrix4x4.CreateTranslation(0, 1f, 0), new Color(0.45f, 0.3f, 0.18f)),
            (MeshBuilder.Cone(1.6f, 3.2f, 14), Matrix4x4.CreateTranslation(0, 3.2f, 0), new Color(0.16f, 0.42f, 0.2f)),
            (MeshBuilder.Cone(1.2f, 2.4f, 14), Matrix4x4.CreateTranslation(0, 4.6f, 0), new Color(0.2f, 0.5f, 0.24f)),
        }, "Tree");
        // Each tree draws three numbers in order: x, z and scale. With the fixed seed, raising the
        // tree count keeps the earlier trees where they were, while an extra draw in the loop
        // would shift the later ones.
        var rng = new Random(7);
        for (int i = 0; i < trees; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Trees stand 10 to 70 units from the centre line. The road drifts up to 6 units and
            // is 4 wide on each side, so its edge reaches 10 at most and no trunk stands on it.
            var pos = new Vector3(side * (10 + rng.NextSingle() * 60), 0, -120 + rng.NextSingle() * 240);
            // Height is sampled once x and z are known; sinking the tree by 0.2 hides the gap that
            // a slope would leave under the trunk.
            pos.Y = terrain.SampleHeight(pos) - 0.2f;
            var t = Add(content, $"Tree {i}", treeMesh, leaves, isStatic: true);
            t.Transform.Position = pos;
            float s = 0.8f + rng.NextSingle() * 0.6f;
            t.Transform.LocalScale = new Vector3(s);
        }

        var water = new Material("Water", new Color(0.3f, 0.55f, 0.75f, 0.8f), WaterTexture(), ShaderKind.Water) { MainTextureScale = new Vector2(12, 12) };
        var pond = Add(content, "Pond", MeshBuilder.Plane(30, 30, 4, 4), water, isStatic: false);
        pond.Transform.Position = new Vector3(16, -0.6f, 34);
        for (int i = 0; i < movingCrates; i++)
        {
            var c = Add(content, $"Loose crate {i}", cube, crate, isStatic: false);
            // Rows of 20, 3 units apart. Crate 45 is in column 5 of row 2, at x = -15 and z = 46.
            c.Transform.Position = new Vector3(-30 + (i % 20) * 3f, 0, 40 + (i / 20) * 3f);
            c.Transform.LocalScale = new Vector3(0.6f);
        }

        if (snow)
        {
            var fx = new GameObject(engine, "Snow");
            var ps = fx.AddComponent<ParticleSystem>();
            ps.MaxParticles = 2500;
            ps.Size = 0.1f;
        }

        var camObj = new GameObject(engine, "Main Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(-4, 6, -6);
        // The position is set first because the aim is worked out from where the camera stands.
        camObj.Transform.LookAt(new Vector3(2, 1.5f, 18));

        var canvasObj = new GameObject(engine, "Canvas");
        canvasObj.AddComponent<Canvas>();
        var panel = canvasObj.CreateChild("Panel");
        // The first argument picks a corner of the parent, with y running downwards, and the
        // second is the offset from it. Offsets therefore change sign to point inwards: (1, 1)
        // with (-32, -32) puts PLAY in the lower right.
        panel.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(24, 24), new Vector2(420, 150));
        var panelImg = panel.AddComponent<Image>();
        panelImg.Color = new Color(0.08f, 0.1f, 0.14f, 0.72f);
        panelImg.CornerRadius = 16;
        var title = panel.CreateChild("Title");
        var titleRect = title.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(20, 14), new Vector2(380, 44));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Cargo Haul";
        titleText.FontSize = 36;
        titleText.Alignment = TextAlignment.MiddleLeft;
        var sub = panel.CreateChild("Subtitle");
        sub.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(20, 62), new Vector2(380, 70));
        var subText = sub.AddComponent<Text>();
        subText.Value = "Level 3 — deliver the crates to the depot before the snow closes the pass.";
        subText.FontSize = 18;
        subText.Color = new Color(0.85f, 0.88f, 0.92f);
        subText.Alignment = TextAlignment.UpperLeft;

        var buttonObj = canvasObj.CreateChild("Play");
        buttonObj.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-32, -32), new Vector2(260, 72));
        var buttonImg = buttonObj.AddComponent<Image>();
        buttonImg.Color = new Color(0.98f, 0.62f, 0.1f);
        buttonImg.CornerRadius = 20;
        var button = buttonObj.AddComponent<Button>();
        var label = buttonObj.CreateChild("Label");
        label.AddComponent<RectTransform>().Stretch();
        var labelText = label.AddComponent<Text>();
        labelText.Value = "PLAY";
        labelText.FontSize = 32;
        labelText.Color = new Color(0.12f, 0.08f, 0.02f);

        var badge = canvasObj.CreateChild("Badge");
        badge.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-32, 32), new Vector2(96, 96));
        var badgeImg = badge.AddComponent<Image>();
        badgeImg.Sprite = BadgeTexture();
        badgeImg.CornerRadius = 24;

        var small = canvasObj.CreateChild("Hint");
        small.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(600, 20));
        var hint = small.AddComponent<Text>();
        hint.Value = "Arrows or WASD to drive · Space to brake · Esc for the menu";
        hint.FontSize = 14;
        hint.Alignment = TextAlignment.LowerLeft;

        return new DemoScene { Camera = cam, Button = button, Title = titleText, TitleRect = titleRect, Panel = panelImg, Content = content };
    }

    /// <summary>
    /// Creates a child with a renderer that uses the given mesh and material. The child is left
    /// unplaced, so callers set its transform on the returned object; the road needs none because
    /// its points already hold the wanted coordinates.
    /// </summary>
    private static GameObject Add(GameObject parent, string name, Mesh mesh, Material material, bool isStatic)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return go;
    }

    /// <summary>
    /// Each pixel is a random blend of the two colours. The seed fixes the pattern, and Apply comes
    /// after the last pixel is written.
    /// </summary>
    private static Texture2D Noise(string name, int size, Color a, Color b, int seed)
    {
        var t = new Texture2D(name, size, size);
        var rng = new Random(seed);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = Color.Lerp(a, b, rng.NextSingle());
        t.Apply();
        return t;
    }

    private static Texture2D RoadTexture()
    {
        var t = new Texture2D("Road", 64, 64);
        var rng = new Random(3);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float g = 0.27f + rng.NextSingle() * 0.06f;
                var c = new Color(g, g, g * 1.05f);
                // Edge lines cover columns 0 to 2 and 61 to 63, three pixels each.
                if (x < 3 || x > 60) c = new Color(0.85f, 0.85f, 0.82f);
                // The centre line fills only half of the rows, so it reads as dashes when the
                // texture repeats along the road.
                if (x >= 31 && x <= 32 && y < 32) c = new Color(0.95f, 0.8f, 0.2f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D CrateTexture()
    {
        var t = new Texture2D("Crate", 32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // A three-pixel frame on each side plus a diagonal brace three pixels wide, where
                // x and y differ by at most 1.
                bool edge = x < 3 || y < 3 || x > 28 || y > 28 || Math.Abs(x - y) < 2;
                // Integer division groups rows in sixes, and the remainder alternates their
                // brightness between 0.85 and 0.95. Row 13 is in group 2, so it gets 0.85.
                float plank = 0.85f + 0.1f * ((y / 6) % 2);
                t.SetPixel(x, y, edge ? new Color(0.55f, 0.38f, 0.2f) : new Color(0.8f * plank, 0.62f * plank, 0.38f * plank));
            }
        t.Apply();
        return t;
    }

    private static Texture2D BadgeTexture()
    {
        var t = new Texture2D("Badge", 32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, Color.Lerp(new Color(0.2f, 0.7f, 0.3f), new Color(0.1f, 0.4f, 0.8f), y / 31f));
        t.Apply();
        return t;
    }

    private static Texture2D WaterTexture()
    {
        var t = new Texture2D("Water", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The terms keep w between 0 and 1. Over 64 pixels the waves complete close to
                // whole cycles (about 4 across, 2 and 3 down), so the seams stay faint when the
                // pond repeats the texture.
                float w = 0.5f + 0.25f * MathF.Sin(x * 0.39f + MathF.Sin(y * 0.2f) * 2f) + 0.25f * MathF.Sin(y * 0.29f);
                t.SetPixel(x, y, Color.Lerp(new Color(0.75f, 0.85f, 0.95f), Color.White, w));
            }
        t.Apply();
        return t;
    }
}
