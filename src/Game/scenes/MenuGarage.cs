/*
 * Builds the menu's 3D set in code, in metres, with the floor at y = 0 and the door wall at +Z.
 * Build sets the engine's render settings and hangs the hall under one root, while the turntable
 * base, the deck and the trucks come from separate calls, under whatever parent the caller passes.
 * The Add methods append meshes with a transform and a colour to a parts list, and
 * MeshBuilder.Combine turns each finished list into one mesh. The meshes in the Lazy fields are
 * built on first use and shared by later builds; materials are made anew on each call.
 */
namespace CargoHaul.Game.Scenes;

/// <summary>
/// The main menu's 3D garage: a lit depot hall with a turntable in the middle, roller doors, daylight windows,
/// ceiling light strips, racks of tyres and drums, a workbench and the company sign. Static geometry is merged
/// per material, so the hall draws in a handful of calls.
/// </summary>
public static class MenuGarage
{
    /// <summary>Half the hall's width (x) and depth (z), and its height, metres.</summary>
    public const float HalfWidth = 24f, HalfDepth = 20f, Height = 11f;

    /// <summary>Height of the turntable's top, where the showroom trucks stand, metres.</summary>
    public const float DeckHeight = 0.36f;

    /// <summary>Radius of the turntable, metres.</summary>
    public const float TurntableRadius = 7.2f;

    /// <summary>
    /// Lazy keeps one instance per mesh, so a change made to a mesh in place would show in each
    /// garage that uses it.
    /// </summary>
    private static readonly Lazy<Mesh> HallMesh = new(BuildHall);
    private static readonly Lazy<Mesh> LightMesh = new(BuildLights);
    private static readonly Lazy<Mesh> FloorMesh = new(() => MeshBuilder.Plane(HalfWidth * 2, HalfDepth * 2, 8, 8, "Garage floor"));
    private static readonly Lazy<Mesh> StripeMesh = new(BuildStripes);
    private static readonly Lazy<Mesh> DoorMesh = new(BuildDoors);
    private static readonly Lazy<Mesh> SignMesh = new(() => MeshBuilder.Quad(7f, 3.2f, "Garage sign"));
    /// <summary>
    /// Lazy takes a function without arguments, so this binds to the private BuildDeck() that makes
    /// the mesh, not to the public overload that makes the object.
    /// </summary>
    private static readonly Lazy<Mesh> DeckMesh = new(BuildDeck);

    /// <summary>Builds the hall's objects (root "Garage") and sets the scene's light, sky and fog.</summary>
    public static GameObject Build(GameEngine engine)
    {
        // These settings belong to the engine, not to the "Garage" root, so removing the root does
        // not undo them. A scene shown afterwards has to set its own sky, sun, ambient light and
        // fog.
        var r = engine.Render;
        r.Skybox = new Material("Garage sky", new Color(0.78f, 0.86f, 0.95f), shader: ShaderKind.Skybox) { SkyTopColor = new Color(0.32f, 0.55f, 0.9f) };
        // The direction the light travels: down, toward -X and +Z. The Sun object below is turned
        // to the same vector, so the two agree as long as this is set first.
        r.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        r.SunColor = new Color(1f, 0.95f, 0.86f);
        r.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        r.Fog = false;

        var root = new GameObject(engine, "Garage");
        var sun = root.CreateChild("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(r.SunDirection, Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = 1.05f;

        // The 12 by 10 repeat has the same 6:5 ratio as the 48 by 40 m floor, so the square
        // texture is not stretched.
        Static(root, "Floor", FloorMesh.Value, new Material("Garage floor", Color.White, FloorTexture()) { MainTextureScale = new Vector2(12, 10) });
        Static(root, "Hall", HallMesh.Value, new Material("Garage hall", Color.White));
        Static(root, "Lights", LightMesh.Value, new Material("Garage lights", Color.White, shader: ShaderKind.Unlit));
        Static(root, "HazardStripes", StripeMesh.Value, new Material("Hazard stripes", Color.White, StripeTexture()) { MainTextureScale = new Vector2(40, 1) });
        // The texture holds four slats, so six vertical repeats give 24 slats over the full v
        // range.
        Static(root, "RollerDoors", DoorMesh.Value, new Material("Roller doors", Color.White, DoorTexture()) { MainTextureScale = new Vector2(1, 6) });

        // The company sign over the workbench wall: the truck emblem lit from within.
        var sign = root.CreateChild("Sign", new Vector3(0, 7.4f, -HalfDepth + 0.62f));
        // The half turn makes the sign's local -Z point into the hall, which is why its children
        // have negative z. The board's centre lands at z = -19.36 and its front face at -19.26;
        // the emblem lands at -19.24, 2 cm in front, so the two surfaces do not flicker.
        sign.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
        var signPanel = sign.CreateChild("Panel", new Vector3(0, 0, -0.02f));
        signPanel.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(7.6f, 3.6f, 0.2f), name: "Sign board");
        signPanel.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Sign board", new Color(0.1f, 0.14f, 0.22f));
        var emblem = sign.CreateChild("Emblem", new Vector3(0, 0, -0.14f));
        var er = emblem.AddComponent<MeshRenderer>();
        // The emblem is 7 by 3.2 m on a 7.6 by 3.6 m board, which leaves a border of 0.3 m at the
        // sides and 0.2 m above and below.
        er.Mesh = SignMesh.Value;
        // Drawn with the see-through pass, after the board, so the picture's clear parts show the board.
        er.SharedMaterial = new Material("Sign emblem", new Color(1f, 0.72f, 0.18f, 0.995f), MenuIcons.Truck(), ShaderKind.Unlit);
        return root;
    }

    /// <summary>The turntable's fixed base (not the spinning deck).</summary>
    public static GameObject BuildTurntableBase(GameObject parent)
    {
        // The base's upper step ends at 0.26 m and the deck's underside is at DeckHeight - 0.1 =
        // 0.31 m. Keep that 5 cm gap when changing either height, or the turning deck will cut
        // into the base.
        var go = parent.CreateChild("TurntableBase");
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Cylinder(TurntableRadius + 0.5f, 0.2f, 64), At(0, 0.1f, 0), new Color(0.18f, 0.19f, 0.22f)),
            (MeshBuilder.Cylinder(TurntableRadius + 0.25f, 0.26f, 64), At(0, 0.13f, 0), new Color(0.3f, 0.31f, 0.34f)),
        };
        Static(go, "Base", MeshBuilder.Combine(parts, "Turntable base"), new Material("Turntable base", Color.White));
        // The ring is 5 cm wider than the widest base step and only 6 cm high, so just a thin rim
        // of it shows at floor level. It needs its own object because its material is unlit.
        var ring = go.CreateChild("GlowRing");
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = MeshBuilder.Combine(new (Mesh, Matrix4x4, Color?)[] { (MeshBuilder.Cylinder(TurntableRadius + 0.55f, 0.06f, 64), At(0, 0.03f, 0), null) }, "Turntable ring");
        rr.SharedMaterial = new Material("Turntable ring", new Color(0.25f, 0.75f, 1f), shader: ShaderKind.Unlit);
        rr.IsStatic = true;
        return go;
    }

    /// <summary>The spinning deck: a steel disc with radial treads, so its turning shows.</summary>
    public static GameObject BuildDeck(GameObject parent)
    {
        var go = parent.CreateChild("Deck");
        // This renderer is not marked static as the base is, because the deck turns.
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = DeckMesh.Value;
        r.SharedMaterial = new Material("Turntable deck", Color.White);
        return go;
    }

    /// <summary>A showroom model of truck <paramref name="index"/>: body, glass, lamps and wheels, standing on its wheels at the origin.</summary>
    public static GameObject BuildTruck(GameObject parent, string name, int index, Material body)
    {
        // The index must be valid for TruckDesign.All; it is not checked here. The same index goes
        // on to TruckModels with the design, so the two describe the same truck.
        var s = TruckDesign.All[index];
        var go = parent.CreateChild(name);
        TruckModels.BuildBody(go, index, s, body);
        var wheels = TruckModels.WheelPositions(s);
        // Wheels are named by their place in WheelPositions, starting at "Wheel0", so that order
        // decides which name belongs to which wheel.
        for (int i = 0; i < wheels.Count; i++) TruckModels.BuildWheel(go, "Wheel" + i, wheels[i], s, index);
        return go;
    }

    /// <summary>
    /// Adds a child that draws one mesh with one material and is marked static, so use it only for
    /// things that stay where they are built.
    /// </summary>
    private static void Static(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = true;
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>
    /// Vectors are multiplied from the left, so the rotation applies first and the part turns about
    /// its own centre before it moves. In the other order the yaw would swing the part around the
    /// hall's origin.
    /// </summary>
    private static Matrix4x4 At(Vector3 p, float yawDegrees = 0) => Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(p);

    // ---- the hall ----

    private static Mesh BuildHall()
    {
        // The half sizes measure to the walls' inner faces. Each wall is centred t / 2 further
        // out, so its thickness adds nothing to the room's inside and other code can place things
        // from HalfWidth and HalfDepth directly.
        const float w = HalfWidth, d = HalfDepth, h = Height, t = 0.6f;
        var wallLow = new Color(0.2f, 0.27f, 0.38f);
        var wallHigh = new Color(0.8f, 0.81f, 0.8f);
        var steel = new Color(0.36f, 0.38f, 0.42f);
        var dark = new Color(0.14f, 0.15f, 0.17f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        // Sizes are full extents and positions are centres, so a box standing on the floor has
        // half its height as y.
        void Box(Vector3 size, Vector3 at, Color c, float yaw = 0) => parts.Add((MeshBuilder.Box(size), At(at, yaw), c));

        // Walls: a dark blue dado, light panels above, one box each so their inner faces look into the hall.
        Box(new Vector3(w * 2, 3f, t), new Vector3(0, 1.5f, -d - t / 2), wallLow);
        // The upper wall runs from 3 m to the roof: with h = 11 it is 8 m high and centred at y =
        // 7.
        Box(new Vector3(w * 2, h - 3f, t), new Vector3(0, 3f + (h - 3f) / 2, -d - t / 2), wallHigh);
        Box(new Vector3(t, 3f, d * 2), new Vector3(-w - t / 2, 1.5f, 0), wallLow);
        Box(new Vector3(t, h - 3f, d * 2), new Vector3(-w - t / 2, 3f + (h - 3f) / 2, 0), wallHigh);
        Box(new Vector3(t, 3f, d * 2), new Vector3(w + t / 2, 1.5f, 0), wallLow);
        Box(new Vector3(t, h - 3f, d * 2), new Vector3(w + t / 2, 3f + (h - 3f) / 2, 0), wallHigh);
        // Door wall: piers between and beside the two roller doors, and the lintel above them.
        foreach (float x in new[] { -19f, 0f, 19f })
            Box(new Vector3(x == 0 ? 4f : 10f, h, t), new Vector3(x == 0 ? 0 : MathF.Sign(x) * (w - 5f), h / 2, d + t / 2), wallHigh);
        // The lintel fills 7.5 to 11 m. The piers cover x from -24 to -14, -2 to 2 and 14 to 24,
        // leaving two openings 12 m wide, centred at x = -8 and 8. BuildDoors and BuildLights
        // repeat these numbers, so change them together.
        Box(new Vector3(w * 2, h - 7.5f, t), new Vector3(0, 7.5f + (h - 7.5f) / 2, d + t / 2), wallHigh);
        // Roof and its steel trusses.
        Box(new Vector3(w * 2 + 2, 0.4f, d * 2 + 2), new Vector3(0, h + 0.2f, 0), new Color(0.55f, 0.57f, 0.6f));
        // Gives trusses at x = -20, -12, -4, 4, 12 and 20. The lamp rows in BuildLights run at -16
        // to 16 in the same step of 8, so each lamp hangs midway between two trusses.
        for (float x = -w + 4; x < w; x += 8)
        {
            Box(new Vector3(0.35f, 0.7f, d * 2), new Vector3(x, h - 0.35f, 0), steel);
            // The blocks are centred at 10.2 m and reach up to 10.325 m, just into the truss whose
            // underside is at 10.3 m, so no gap shows.
            for (float z = -d + 2; z <= d - 2; z += 6) Box(new Vector3(0.25f, 0.25f, 0.25f), new Vector3(x, h - 0.8f, z), dark);
        }
        // Columns along the side walls.
        for (float z = -d + 4; z < d; z += 8)
        {
            // Columns stand at z = -16, -8, 0, 8 and 16 and reach 0.6 m into the hall. Anything
            // set against a side wall has to start beyond that.
            Box(new Vector3(0.6f, h, 0.6f), new Vector3(-w + 0.3f, h / 2, z), steel);
            Box(new Vector3(0.6f, h, 0.6f), new Vector3(w - 0.3f, h / 2, z), steel);
        }
        // Skirting and the floor's painted bay lines.
        var line = new Color(0.95f, 0.78f, 0.15f);
        // The lines are 12 mm thick boxes resting on the floor. Their tops lie above the floor
        // plane, which keeps the paint from flickering against it. They run from z = -19.5 to
        // -7.5.
        foreach (float x in new[] { -16f, -10f, 10f, 16f })
            Box(new Vector3(0.18f, 0.012f, 12f), new Vector3(x, 0.006f, -d + 6.5f), line);
        // The cross line lies at z = -7.5, where the bay lines end. Its 32.2 m reach x = 16.1 on
        // each side, just past the outer edges of the lines at 16 (16.09), so the corners close.
        Box(new Vector3(32.2f, 0.012f, 0.18f), new Vector3(0, 0.006f, -d + 12.5f), line);
        AddWorkshop(parts);
        // A quarter turn lays the rack's length along the side wall. With a depth of 1.2 m its
        // back is at x = -22.8 - 0.6 = -23.4, flush with the columns' faces. The shelves opposite
        // are 1.4 m deep and use 1.3 m for the same result.
        AddTyreRack(parts, new Vector3(-w + 1.2f, 0, -6f), 90);
        AddTyreRack(parts, new Vector3(-w + 1.2f, 0, 6f), 90);
        AddShelves(parts, new Vector3(w - 1.3f, 0, -8f), -90);
        AddShelves(parts, new Vector3(w - 1.3f, 0, 4f), -90);
        AddDrums(parts, new Vector3(-17f, 0, 15f));
        AddDrums(parts, new Vector3(17f, 0, -15f));
        AddPallets(parts, new Vector3(15f, 0, 14f));
        AddCones(parts);
        return MeshBuilder.Combine(parts, "Garage hall");
    }

    private static void AddWorkshop(List<(Mesh, Matrix4x4, Color?)> parts)
    {
        // The bench's centre line, 0.9 m from the back wall; the other depths in this method are
        // offsets from it.
        float z = -HalfDepth + 0.9f;
        var red = new Color(0.78f, 0.14f, 0.12f);
        var wood = new Color(0.55f, 0.38f, 0.22f);
        var steel = new Color(0.5f, 0.52f, 0.56f);
        // Workbench with a tool cabinet either side and a pegboard over it.
        parts.Add((MeshBuilder.Box(new Vector3(6f, 0.12f, 1.2f)), At(0, 1.0f, z), wood));
        parts.Add((MeshBuilder.Box(new Vector3(5.8f, 0.9f, 1.0f)), At(0, 0.45f, z), new Color(0.3f, 0.32f, 0.36f)));
        parts.Add((MeshBuilder.Box(new Vector3(6.2f, 2.2f, 0.06f)), At(0, 2.4f, z - 0.55f), new Color(0.72f, 0.64f, 0.5f)));
        // Nine tools spread evenly from x = -2.6 to 2.6. Their lengths cycle through 0.5, 0.65 and
        // 0.8 m while red and steel alternate, so the pattern repeats only after six. They sit 5
        // cm in front of the pegboard's centre, which puts them on its face.
        for (int i = 0; i < 9; i++)
            parts.Add((MeshBuilder.Box(new Vector3(0.08f, 0.5f + (i % 3) * 0.15f, 0.05f)), At(-2.6f + i * 0.65f, 2.5f, z - 0.5f), i % 2 == 0 ? steel : red));
        foreach (float x in new[] { -4.4f, 4.4f })
        {
            parts.Add((MeshBuilder.Box(new Vector3(1.6f, 1.5f, 1.0f)), At(x, 0.75f, z), red));
            // Four strips at heights 0.3, 0.62, 0.94 and 1.26 m mark the drawers. The cabinet's
            // front is at z + 0.5, so strips 2 cm thick centred at z + 0.51 lie on the face
            // instead of inside it.
            for (int k = 0; k < 4; k++)
                parts.Add((MeshBuilder.Box(new Vector3(1.4f, 0.03f, 0.02f)), At(x, 0.3f + k * 0.32f, z + 0.51f), steel));
        }
        // A compressor and a jack by the bench.
        parts.Add((MeshBuilder.Cylinder(0.45f, 1.2f, 16, MeshAxis.X), At(-7f, 0.5f, z + 0.4f), new Color(0.2f, 0.45f, 0.8f)));
        parts.Add((MeshBuilder.Box(new Vector3(0.6f, 0.25f, 1.3f)), At(7f, 0.15f, z + 0.9f), red));
    }

    private static void AddTyreRack(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at, float yaw)
    {
        var frame = new Color(0.95f, 0.5f, 0.1f);
        var tyre = new Color(0.09f, 0.09f, 0.1f);
        var rot = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad);
        // Places a part in the rack's own space, then turns the rack, then moves it into the hall.
        // For the rack at (-22.8, 0, -6) with yaw 90, local (3, y, 0) becomes (-22.8, y, -9): the
        // rack's +X runs toward the hall's -Z.
        Matrix4x4 L(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z) * rot * Matrix4x4.CreateTranslation(at);
        for (int side = -1; side <= 1; side += 2)
            parts.Add((MeshBuilder.Box(new Vector3(0.12f, 4.2f, 1.2f)), L(side * 3f, 2.1f, 0), frame));
        for (int level = 0; level < 3; level++)
        {
            // Shelves lie at 0.25, 1.65 and 3.05 m. A tyre's centre is 0.55 above its shelf's
            // centre, which is half the board plus the tyre's radius, so it rests on the board.
            // The top row ends at 4.1 m, under the 4.2 m uprights.
            float y = 0.25f + level * 1.4f;
            parts.Add((MeshBuilder.Box(new Vector3(6.1f, 0.1f, 1.2f)), L(0, y, 0), frame));
            for (int i = 0; i < 6; i++)
                parts.Add((MeshBuilder.Cylinder(0.5f, 0.32f, 18, MeshAxis.X), L(-2.4f + i * 0.95f, y + 0.55f, 0), tyre));
        }
    }

    private static void AddShelves(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at, float yaw)
    {
        var frame = new Color(0.2f, 0.42f, 0.75f);
        var rot = Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad);
        // The same order as in AddTyreRack: local offset, then yaw, then the place in the hall.
        Matrix4x4 L(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z) * rot * Matrix4x4.CreateTranslation(at);
        var boxes = new[] { new Color(0.72f, 0.55f, 0.33f), new Color(0.64f, 0.48f, 0.28f), new Color(0.8f, 0.65f, 0.4f) };
        for (int side = -1; side <= 1; side += 2)
            parts.Add((MeshBuilder.Box(new Vector3(0.12f, 5f, 1.4f)), L(side * 3.5f, 2.5f, 0), frame));
        for (int level = 0; level < 4; level++)
        {
            float y = 0.2f + level * 1.5f;
            parts.Add((MeshBuilder.Box(new Vector3(7.1f, 0.08f, 1.4f)), L(0, y, 0), new Color(0.75f, 0.75f, 0.72f)));
            // The top level, at 4.7 m, gets its board but no boxes, since the uprights end at 5 m.
            if (level == 3) continue;
            for (int i = 0; i < 5; i++)
            {
                // Sizes vary by index arithmetic, so the shelves look the same on each run. For i
                // = 1 and level = 1, sx is 0.9 + 2 * 0.12 = 1.14 and sy is 0.6 + 2 * 0.2 = 1.0.
                // The widest box is 1.26 m, less than the 1.4 m spacing, and the tallest is 1 m,
                // which fits under the next board.
                float sx = 0.9f + (i * 7 + level * 3) % 4 * 0.12f, sy = 0.6f + (i + level) % 3 * 0.2f;
                // Half the board's thickness (0.04) plus half the box's height sets the box on top
                // of the board.
                parts.Add((MeshBuilder.Box(new Vector3(sx, sy, 1f)), L(-2.8f + i * 1.4f, y + 0.04f + sy / 2, 0), boxes[(i + level) % 3]));
            }
        }
    }

    private static void AddDrums(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at)
    {
        var colours = new[] { new Color(0.75f, 0.15f, 0.12f), new Color(0.15f, 0.38f, 0.72f), new Color(0.2f, 0.55f, 0.3f) };
        for (int i = 0; i < 7; i++)
        {
            // Integer division makes two rows, four drums and then three. The 0.75 m spacing
            // exceeds the 0.7 m width of the bands, so neighbours do not touch.
            float x = (i % 4) * 0.75f - 1.1f, z = (i / 4) * 0.75f;
            parts.Add((MeshBuilder.Cylinder(0.34f, 1.0f, 16), At(at.X + x, 0.5f, at.Z + z), colours[i % 3]));
            // The band is 1 cm wider in radius than the drum, so it stands out from the side
            // instead of being hidden inside.
            parts.Add((MeshBuilder.Cylinder(0.35f, 0.05f, 16), At(at.X + x, 0.7f, at.Z + z), colours[i % 3] * 0.7f));
        }
    }

    private static void AddPallets(List<(Mesh, Matrix4x4, Color?)> parts, Vector3 at)
    {
        var wood = new Color(0.62f, 0.45f, 0.27f);
        var crate = new Color(0.7f, 0.54f, 0.32f);
        for (int i = 0; i < 3; i++)
        {
            var p = at + new Vector3(i * 1.4f - 1.4f, 0, 0);
            parts.Add((MeshBuilder.Box(new Vector3(1.2f, 0.15f, 1.2f)), At(p.X, 0.075f, p.Z), wood));
            // Crates are 0.9, 1.1 and 1.3 m high. Each centre is the pallet's 0.15 m plus half the
            // crate's height, so a change of height keeps the crate on its pallet.
            parts.Add((MeshBuilder.Box(new Vector3(1.1f, 0.9f + i * 0.2f, 1.1f)), At(p.X, 0.15f + (0.9f + i * 0.2f) / 2, p.Z), crate));
        }
    }

    private static void AddCones(List<(Mesh, Matrix4x4, Color?)> parts)
    {
        var orange = new Color(1f, 0.42f, 0.08f);
        // All four spots are about 13 m from the hall's centre, well clear of the turntable base's
        // 7.75 m.
        foreach (var (x, z) in new[] { (-9.5f, 9f), (-8.2f, 10.4f), (9.5f, -9.5f), (10.6f, 8.6f) })
        {
            parts.Add((MeshBuilder.Cone(0.28f, 0.75f, 14), At(x, 0.42f, z), orange));
            parts.Add((MeshBuilder.Box(new Vector3(0.6f, 0.05f, 0.6f)), At(x, 0.025f, z), new Color(0.12f, 0.12f, 0.13f)));
        }
    }

    // Ceiling light strips and the daylight windows high on the side walls: unlit, so they read as light sources.
    private static Mesh BuildLights()
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var lamp = new Color(1f, 0.98f, 0.9f);
        // Five rows at x = -16 to 16, each with strips centred at z = -15, -5, 5 and 15, so 20
        // lamps.
        for (float x = -HalfWidth + 8; x < HalfWidth - 4; x += 8)
            for (float z = -HalfDepth + 5; z <= HalfDepth - 5; z += 10)
                parts.Add((MeshBuilder.Box(new Vector3(0.5f, 0.12f, 6f)), At(x, Height - 1.1f, z), lamp));
        var sky = new Color(0.72f, 0.85f, 1f);
        // The loop takes the columns' z positions, and the added 4 m moves each window half a bay
        // away from its column. A pane is 5 cm thick with its centre 1 cm inside the wall's face,
        // so it shows 3.5 cm proud of the wall.
        for (float z = -HalfDepth + 4; z < HalfDepth - 2; z += 8)
        {
            parts.Add((MeshBuilder.Box(new Vector3(0.05f, 1.6f, 5f)), At(-HalfWidth + 0.01f, 8.4f, z + 4f), sky));
            parts.Add((MeshBuilder.Box(new Vector3(0.05f, 1.6f, 5f)), At(HalfWidth - 0.01f, 8.4f, z + 4f), sky));
        }
        // Daylight through the open door.
        parts.Add((MeshBuilder.Box(new Vector3(12.4f, 7.5f, 0.05f)), At(-8f, 3.75f, HalfDepth + 0.9f), new Color(0.85f, 0.92f, 1f)));
        return MeshBuilder.Combine(parts, "Garage lights");
    }

    // A yellow and black band along the foot of the solid walls.
    private static Mesh BuildStripes()
    {
        var band = MeshBuilder.Quad(HalfWidth * 2, 0.5f);
        var side = MeshBuilder.Quad(HalfDepth * 2, 0.5f);
        // The yaws turn the quads' -Z side into the hall: 180 toward +Z at the back, -90 toward +X
        // on the left, 90 toward -X on the right. The 1 cm gap keeps the band from flickering
        // against the wall.
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (band, At(new Vector3(0, 0.25f, -HalfDepth + 0.01f), 180), null),
            (side, At(new Vector3(-HalfWidth + 0.01f, 0.25f, 0), -90), null),
            (side, At(new Vector3(HalfWidth - 0.01f, 0.25f, 0), 90), null),
        };
        return MeshBuilder.Combine(parts, "Hazard band");
    }

    // One door shut, one open to the yard (the open one is rolled up under the lintel).
    private static Mesh BuildDoors()
    {
        // The quads are 12.2 m wide for 12 m openings, so they overlap the piers by 10 cm on each
        // side, and they hang 2 cm inside the wall's face. The short one covers only 6.3 to 7.5 m
        // and leaves the way below it clear, where the daylight panel from BuildLights shows.
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Quad(12.2f, 7.5f), At(new Vector3(8f, 3.75f, HalfDepth - 0.02f)), null),
            (MeshBuilder.Quad(12.2f, 1.2f), At(new Vector3(-8f, 6.9f, HalfDepth - 0.02f)), null),
        };
        return MeshBuilder.Combine(parts, "Roller doors");
    }

    private static Mesh BuildDeck()
    {
        // The disc's top is exactly DeckHeight, the level the trucks stand on. The hub plate and
        // the treads rise 2 cm above it.
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Cylinder(TurntableRadius, 0.1f, 64), At(0, DeckHeight - 0.05f, 0), new Color(0.42f, 0.44f, 0.48f)),
            (MeshBuilder.Cylinder(1.2f, 0.02f, 32), At(0, DeckHeight + 0.01f, 0), new Color(0.95f, 0.62f, 0.12f)),
        };
        for (int i = 0; i < 12; i++)
        {
            // Twelve treads, 30 degrees apart. Here the translation comes before the rotation, the
            // reverse of At, so each tread is moved outward and then swung around the deck's
            // centre. A tread is 5.6 m long and centred at 4.2 m, so it runs from 1.4 to 7.0 m,
            // 0.2 m clear of both hub and rim.
            var rot = Matrix4x4.CreateRotationY(i * MathF.PI / 6f);
            parts.Add((MeshBuilder.Box(new Vector3(0.14f, 0.02f, TurntableRadius - 1.6f)),
                Matrix4x4.CreateTranslation(0, DeckHeight + 0.01f, (TurntableRadius + 1.2f) / 2f) * rot, new Color(0.3f, 0.31f, 0.35f)));
        }
        return MeshBuilder.Combine(parts, "Turntable deck");
    }

    // ---- textures ----

    private static Texture2D FloorTexture()
    {
        const int n = 64;
        var t = new Texture2D("Garage floor", n, n);
        // The fixed seed gives the same speckle on each build.
        var rng = new Random(7);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float v = 0.52f + (float)rng.NextDouble() * 0.05f;
                // Darkening the first row and column draws a joint along two edges; when the
                // texture repeats, these form a full grid of slabs.
                if (x == 0 || y == 0) v *= 0.72f;
                t.SetPixel(x, y, new Color(v * 0.96f, v, v * 1.04f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D StripeTexture()
    {
        const int w = 32, h = 16;
        var t = new Texture2D("Hazard stripes", w, h);
        var yellow = new Color(0.96f, 0.76f, 0.1f);
        var black = new Color(0.08f, 0.08f, 0.09f);
        // Diagonal bands 8 pixels wide: at x = 5, y = 4 the sum 9 / 8 is 1, which is odd, so
        // black. The pattern repeats every 16 pixels, and both texture sides must stay multiples
        // of 16 for the stripes to meet at the seams.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, ((x + y) / 8) % 2 == 0 ? yellow : black);
        t.Apply();
        return t;
    }

    private static Texture2D DoorTexture()
    {
        const int n = 32;
        var t = new Texture2D("Roller door", 4, n);
        for (int y = 0; y < n; y++)
        {
            // Each slat takes 8 rows: a dark groove at 0.42, then a rise from 0.632 to 0.704 that
            // makes it look curved. The 32 rows hold four whole slats, so the texture repeats
            // without a cut one.
            float v = y % 8 < 1 ? 0.42f : 0.62f + (y % 8) * 0.012f;
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(v, v * 1.01f, v * 1.05f));
        }
        t.Apply();
        return t;
    }
}
