/*
 * Builds the visible geometry of a truck from the measurements in its TruckDesign, in local space
 * with z pointing forward and y measured from the ground. TruckFactory asks for the body parts,
 * the wheel positions, one visual per wheel and the driver's eye point; both it and TruckPaints
 * take body textures from here. Each mesh is combined once per truck index and part, then kept in
 * a static cache that later copies share. The mesh builders, WheelPositions and CabEye repeat some
 * of the same offsets, so a change to one often needs the same change in the others.
 */
namespace CargoHaul.Game.Scenes;

/// <summary>
/// The trucks' looks, built from primitives: cab, bonnet, chassis, load bed with low side rails, windows,
/// lights and wheels. Meshes are merged per material so a truck draws in a handful of calls.
/// </summary>
public static class TruckModels
{
    /// <summary>
    /// White, because the trim parts bring their own colours in the mesh; the tyre and lamp
    /// materials work the same way.
    /// </summary>
    private static readonly Material Trim = new("TruckTrim", Color.White);
    // Tinted but see-through: the cab view looks out through the windscreen.
    private static readonly Material Glass = new("TruckGlass", new Color(0.16f, 0.22f, 0.3f, 0.45f));
    private static readonly Material Lamps = new("TruckLamps", Color.White, shader: ShaderKind.Unlit);
    private static readonly Material Tyre = new("TruckTyre", Color.White);
    /// <summary>
    /// Keyed by truck index and part name only. The design is not in the key, so an index must
    /// stand for the same design throughout the run, or the first mesh built would be reused for
    /// the other one.
    /// </summary>
    private static readonly Dictionary<(int, string), Mesh> Cache = new();

    /// <summary>Wheel centres in the truck's local space (x right, y up, z forward), left wheels first per axle.</summary>
    public static List<Vector3> WheelPositions(TruckDesign s)
    {
        var list = new List<Vector3>();
        // Wheel centres sit 0.3 m inside the body's sides. Hauler is 2.5 m wide, so x is 0.95 and
        // the outer face of its 0.38 m tyre is at 1.14, inside the side at 1.25.
        float x = s.Width / 2f - 0.3f;
        float front = s.HalfLength - s.CabLength * 0.55f;
        float rear = -s.HalfLength + 1.7f;
        // Both front wheels must get exactly the same z: TruckFactory steers the wheels whose z
        // equals the maximum and drives the rest.
        list.Add(new Vector3(-x, s.WheelRadius, front));
        list.Add(new Vector3(x, s.WheelRadius, front));
        list.Add(new Vector3(-x, s.WheelRadius, rear));
        list.Add(new Vector3(x, s.WheelRadius, rear));
        // The third axle goes 2.3 radii ahead of the rear one, leaving 0.3 of a radius between the
        // tyres. For Titan (radius 0.55) the axles are at z -3.4 and -2.135.
        if (s.Axles >= 3)
        {
            list.Add(new Vector3(-x, s.WheelRadius, rear + s.WheelRadius * 2.3f));
            list.Add(new Vector3(x, s.WheelRadius, rear + s.WheelRadius * 2.3f));
        }
        return list;
    }

    /// <summary>A body colour texture: the paint with a darker lower band and a light pin stripe.</summary>
    public static Texture2D PaintTexture(string name, Color paint)
    {
        var t = new Texture2D(name, 16, 64);
        for (int y = 0; y < 64; y++)
        {
            // Rows 45 to 63 are the dark band, rows 40 and 41 the stripe, and the others fade
            // slowly, down to 0.912 of the paint at row 44.
            var c = y > 44 ? paint * 0.78f : y is 40 or 41 ? Color.Lerp(paint, Color.White, 0.55f) : paint * (1f - y * 0.002f);
            // Alpha is set back to 1 so the shading above cannot leave the paint translucent.
            for (int x = 0; x < 16; x++) t.SetPixel(x, y, c with { A = 1f });
        }
        t.Apply();
        return t;
    }

    /// <summary>Adds the truck's visual parts under <paramref name="root"/> (after the cargo holder, which must be child 0).</summary>
    public static void BuildBody(GameObject root, int index, TruckDesign s, Material bodyMaterial)
    {
        // Only this part uses the caller's material, so repainting a truck leaves trim, glass and
        // lamps as they are.
        Add(root, "Paint", Mesh(index, "paint", () => PaintMesh(s)), bodyMaterial);
        Add(root, "Trim", Mesh(index, "trim", () => TrimMesh(s)), Trim);
        Add(root, "Glass", Mesh(index, "glass", () => GlassMesh(s)), Glass);
        Add(root, "Lamps", Mesh(index, "lamps", () => LampMesh(s)), Lamps);
    }

    /// <summary>A wheel's look: tyre with a hub, turning about its local x axis.</summary>
    public static GameObject BuildWheel(GameObject root, string name, Vector3 localPosition, TruckDesign s, int index)
    {
        var w = root.CreateChild(name, localPosition);
        // All wheels of a truck share one mesh. Tyre, hub and bar are 0.38, 0.40 and 0.42 m wide,
        // so each stands 0.01 m proud of the one before on both sides and stays visible.
        Add(w, "Tyre", Mesh(index, "wheel", () => MeshBuilder.Combine(new (Mesh, Matrix4x4, Color?)[]
        {
            (MeshBuilder.Cylinder(s.WheelRadius, 0.38f, 18, MeshAxis.X), Matrix4x4.Identity, new Color(0.09f, 0.09f, 0.1f)),
            (MeshBuilder.Cylinder(s.WheelRadius * 0.58f, 0.4f, 12, MeshAxis.X), Matrix4x4.Identity, new Color(0.72f, 0.73f, 0.76f)),
            (MeshBuilder.Box(new Vector3(0.42f, s.WheelRadius * 0.25f, s.WheelRadius * 1.1f)), Matrix4x4.Identity, new Color(0.45f, 0.46f, 0.5f)),
        })), Tyre);
        return w;
    }

    private static void Add(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>
    /// Returns the cached mesh, or runs make and stores its result. The lock is held while
    /// building, so two threads cannot build the same part twice; if make throws, nothing is stored
    /// and the next call tries again.
    /// </summary>
    private static Mesh Mesh(int index, string part, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((index, part), out var m)) Cache[(index, part)] = m = make();
            return m;
        }
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static Mesh PaintMesh(TruckDesign s)
    {
        float hl = s.HalfLength, w = s.Width, r = s.WheelRadius;
        // The cab's underside, slightly below the top of the wheels: 0.9 m for a 0.5 m radius.
        float floor = r * 2f - 0.1f;
        float cabRear = hl - s.CabLength;
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        if (s.CabOver)
        {
            float h = s.CabHeight - floor;
            parts.Add((MeshBuilder.Box(new Vector3(w, h, s.CabLength)), At(0, floor + h / 2, cabRear + s.CabLength / 2), null));
            parts.Add((MeshBuilder.Box(new Vector3(w * 0.9f, 0.35f, s.CabLength * 0.8f)), At(0, s.CabHeight + 0.17f, cabRear + s.CabLength * 0.45f), null));
        }
        else
        {
            // The bonnet takes the front 1.1 m of the cab length, so CabLength must be greater
            // than that. Hauler's cabin runs from z 2.3 to 3.4 and its bonnet from there to 4.5.
            // TrimMesh, GlassMesh and CabEye subtract the same 1.1 to find the windscreen.
            float cabin = s.CabLength - 1.1f;
            float h = s.CabHeight - floor;
            parts.Add((MeshBuilder.Box(new Vector3(w, h, cabin)), At(0, floor + h / 2, cabRear + cabin / 2), null));
            float hoodH = 1.05f;
            parts.Add((MeshBuilder.Box(new Vector3(w * 0.86f, hoodH, 1.1f)), At(0, floor + hoodH / 2, hl - 0.55f), null));
            parts.Add((MeshBuilder.Wedge(new Vector3(w * 0.86f, 0.25f, 1.1f)), At(0, floor + hoodH + 0.12f, hl - 0.55f), null));
        }
        // Mudguards over every wheel, and the bed's low side rails and headboard.
        foreach (var p in WheelPositions(s))
            parts.Add((MeshBuilder.Box(new Vector3(0.46f, 0.08f, r * 2.3f)), At(p.X, r * 2 + 0.05f, p.Z), null));
        // These boards follow the colliders in TruckFactory.AddColliders, which are about 0.02 m
        // thicker; move both together or the load will rest against something not drawn there.
        var (bedRear, bedFront) = s.Bed;
        float bedLen = bedFront - bedRear, bedMid = (bedFront + bedRear) / 2, top = s.BedHeight;
        parts.Add((MeshBuilder.Box(new Vector3(0.08f, 0.32f, bedLen)), At(-w / 2 + 0.04f, top + 0.16f, bedMid), null));
        parts.Add((MeshBuilder.Box(new Vector3(0.08f, 0.32f, bedLen)), At(w / 2 - 0.04f, top + 0.16f, bedMid), null));
        parts.Add((MeshBuilder.Box(new Vector3(w, 0.3f, 0.08f)), At(0, top + 0.15f, bedRear + 0.04f), null));
        parts.Add((MeshBuilder.Box(new Vector3(w, 1.3f, 0.12f)), At(0, top + 0.65f, bedFront + 0.06f), null));
        return MeshBuilder.Combine(parts, s.Name + " paint");
    }

    private static Mesh TrimMesh(TruckDesign s)
    {
        float hl = s.HalfLength, w = s.Width, r = s.WheelRadius;
        var trim = s.Trim;
        var dark = new Color(0.14f, 0.14f, 0.16f);
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            // Chassis rails and the bed deck.
            (MeshBuilder.Box(new Vector3(0.22f, 0.3f, s.Length - 0.4f)), At(-0.5f, r + 0.2f, 0), dark),
            (MeshBuilder.Box(new Vector3(0.22f, 0.3f, s.Length - 0.4f)), At(0.5f, r + 0.2f, 0), dark),
        };
        var (bedRear, bedFront) = s.Bed;
        // Centred half its thickness below BedHeight, so the deck's top is level with the
        // collider's load floor.
        parts.Add((MeshBuilder.Box(new Vector3(w, 0.16f, bedFront - bedRear)), At(0, s.BedHeight - 0.08f, (bedFront + bedRear) / 2), new Color(0.42f, 0.3f, 0.2f)));
        parts.Add((MeshBuilder.Box(new Vector3(w, 0.3f, 0.08f)), At(0, s.BedHeight - 0.3f, bedRear), dark));
        // Bumper, grille, fuel tank, exhaust stack, mirrors.
        parts.Add((MeshBuilder.Box(new Vector3(w + 0.05f, 0.32f, 0.2f)), At(0, r + 0.15f, hl - 0.05f), trim));
        parts.Add((MeshBuilder.Box(new Vector3(w * 0.6f, 0.7f, 0.05f)), At(0, r * 2 + 0.35f, hl + 0.01f), trim * 0.85f));
        parts.Add((MeshBuilder.Cylinder(0.28f, 1.1f, 12, MeshAxis.Z), At(-w / 2 + 0.3f, r + 0.25f, hl - s.CabLength - 0.2f), new Color(0.75f, 0.76f, 0.8f)));
        parts.Add((MeshBuilder.Cylinder(0.08f, 1.6f, 8), At(w / 2 - 0.15f, s.CabHeight - 0.2f, hl - s.CabLength + 0.1f), new Color(0.7f, 0.7f, 0.72f)));
        parts.Add((MeshBuilder.Box(new Vector3(0.06f, 0.35f, 0.2f)), At(-w / 2 - 0.12f, s.CabHeight - 0.9f, hl - 0.5f), dark));
        parts.Add((MeshBuilder.Box(new Vector3(0.06f, 0.35f, 0.2f)), At(w / 2 + 0.12f, s.CabHeight - 0.9f, hl - 0.5f), dark));
        // The dashboard and the windscreen pillars, seen from the driver's seat and through the glass.
        float cabFront = s.CabOver ? hl : hl - 1.1f;
        // Mid-height of the windscreen, also the height of the driver's eyes in CabEye. The
        // dashboard's top is 0.37 m below it and the header's underside 0.3 m above, which frames
        // the view from the cab.
        float winY = s.CabHeight - 0.55f;
        parts.Add((MeshBuilder.Box(new Vector3(w - 0.2f, 0.2f, 0.5f)), At(0, winY - 0.47f, cabFront - 0.27f), dark));
        parts.Add((MeshBuilder.Box(new Vector3(w - 0.2f, 0.2f, 0.1f)), At(0, winY + 0.4f, cabFront - 0.06f), dark));
        // The glass ends at 0.43 of the width from the centre, so each pillar overlaps its edge by
        // 0.04 m and leaves no gap.
        parts.Add((MeshBuilder.Box(new Vector3(0.12f, 0.9f, 0.12f)), At(-w * 0.43f - 0.02f, winY, cabFront - 0.08f), dark));
        parts.Add((MeshBuilder.Box(new Vector3(0.12f, 0.9f, 0.12f)), At(w * 0.43f + 0.02f, winY, cabFront - 0.08f), dark));
        return MeshBuilder.Combine(parts, s.Name + " trim");
    }

    /// <summary>The driver's eyes in the truck's local space: on the left seat, behind the windscreen, at window height.</summary>
    public static Vector3 CabEye(TruckDesign s)
    {
        // For Hauler the windscreen is at z 3.4, giving an eye at (-0.5, 2.65, 2.6): 0.3 m ahead
        // of the cab's rear wall and behind the dashboard.
        float cabFront = s.CabOver ? s.HalfLength : s.HalfLength - 1.1f;
        return new Vector3(-s.Width * 0.2f, s.CabHeight - 0.55f, cabFront - (s.CabOver ? 1f : 0.8f));
    }

    private static Mesh GlassMesh(TruckDesign s)
    {
        float hl = s.HalfLength, w = s.Width;
        float cabFront = s.CabOver ? hl : hl - 1.1f;
        float cabRear = hl - s.CabLength;
        float winY = s.CabHeight - 0.55f;
        // Panes stand slightly outside the painted cab so that they are not hidden in its faces.
        // The side panes cover from 7.5% to 62.5% of the cabin's depth, measured back from the
        // windscreen.
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Box(new Vector3(w * 0.86f, 0.75f, 0.04f)), At(0, winY, cabFront + 0.01f), null),
            (MeshBuilder.Box(new Vector3(0.04f, 0.65f, (cabFront - cabRear) * 0.55f)), At(-w / 2 - 0.01f, winY, cabFront - (cabFront - cabRear) * 0.35f), null),
            (MeshBuilder.Box(new Vector3(0.04f, 0.65f, (cabFront - cabRear) * 0.55f)), At(w / 2 + 0.01f, winY, cabFront - (cabFront - cabRear) * 0.35f), null),
        };
        return MeshBuilder.Combine(parts, s.Name + " glass");
    }

    private static Mesh LampMesh(TruckDesign s)
    {
        float hl = s.HalfLength, w = s.Width, r = s.WheelRadius;
        var head = new Color(1f, 0.97f, 0.8f);
        var tail = new Color(0.9f, 0.1f, 0.08f);
        var amber = new Color(1f, 0.6f, 0.1f);
        // Head and tail lamps start at the bumper planes and stand 0.04 m out. On cab-over trucks
        // the amber bar is raised by 0.4 m to clear the roof cap, whose top is 0.345 m above
        // CabHeight.
        var parts = new List<(Mesh, Matrix4x4, Color?)>
        {
            (MeshBuilder.Box(new Vector3(0.35f, 0.2f, 0.04f)), At(-w / 2 + 0.3f, r * 2 + 0.15f, hl + 0.02f), head),
            (MeshBuilder.Box(new Vector3(0.35f, 0.2f, 0.04f)), At(w / 2 - 0.3f, r * 2 + 0.15f, hl + 0.02f), head),
            (MeshBuilder.Box(new Vector3(0.3f, 0.15f, 0.04f)), At(-w / 2 + 0.25f, s.BedHeight - 0.3f, -hl - 0.02f), tail),
            (MeshBuilder.Box(new Vector3(0.3f, 0.15f, 0.04f)), At(w / 2 - 0.25f, s.BedHeight - 0.3f, -hl - 0.02f), tail),
            (MeshBuilder.Box(new Vector3(w * 0.7f, 0.08f, 0.12f)), At(0, s.CabHeight + (s.CabOver ? 0.4f : 0.05f), hl - s.CabLength * 0.3f), amber),
        };
        return MeshBuilder.Combine(parts, s.Name + " lamps");
    }
}
