namespace CargoHaul.Engine.Rendering;

/// <summary>
/// Builds meshes from primitives, for trucks, scenery and roads made in code.
/// Every face is wound so that (v1 - v0) × (v2 - v0) points out of its front side, along its normal
/// (the side the renderer draws and physics rays hit). Texture coordinates (0, 0) are the picture's
/// top-left pixel, v grows downwards. Primitives are centred on their local origin; sizes are metres.
/// </summary>
public static class MeshBuilder
{
    /// <summary>The most vertices one drawable piece may hold (16-bit indices).</summary>
    public const int MaxVerticesPerPiece = 65535;

    private const int MaxSegments = 256;

    /// <summary>An axis-aligned box: 24 vertices, one 0..1 texture per face.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, string name = "Box")
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var h = size / 2;
        var w = new MeshWriter(24, 36);
        w.Face(center + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        w.Face(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        w.Face(center + new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        w.Face(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        w.Face(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        w.Face(center + new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        return w.ToMesh(name);
    }

    /// <summary>A horizontal rectangle facing up (+y), <paramref name="width"/> along x and <paramref name="depth"/> along z,
    /// split into a grid of cells; the texture spans it once.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequireRange(cellsX, 1, 1024, nameof(cellsX));
        RequireRange(cellsZ, 1, 1024, nameof(cellsZ));
        var w = new MeshWriter((cellsX + 1) * (cellsZ + 1), cellsX * cellsZ * 6);
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = x / (float)cellsX, fz = z / (float)cellsZ;
                w.Add(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx, 1 - fz));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                // Seen from above with z forward (up the picture) and x to the right.
                w.Quad(i, i + 1, i + row + 1, i + row);
            }
        return w.ToMesh(name);
    }

    /// <summary>An upright rectangle in the xy plane facing -z (towards a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        var w = new MeshWriter(4, 6);
        w.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width / 2, height / 2);
        return w.ToMesh(name);
    }

    /// <summary>
    /// A ramp in a box of <paramref name="size"/>: flat underneath, full height at the +z end, sloping down to
    /// the bottom edge at the -z end (drive up it along +z).
    /// </summary>
    public static Mesh Wedge(Vector3 size, Vector3 center = default, string name = "Wedge")
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var h = size / 2;
        var w = new MeshWriter(18, 24);
        w.Face(center + new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        w.Face(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);

        var slopeUp = Vector3.Normalize(new Vector3(0, size.Y, size.Z));
        var slopeNormal = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        w.Face(center, slopeNormal, slopeUp, h.X, new Vector2(size.Y, size.Z).Length() / 2);

        // Side triangles: the low front corner, the low back corner, the high back corner.
        for (int side = -1; side <= 1; side += 2)
        {
            var n = new Vector3(side, 0, 0);
            var front = center + new Vector3(side * h.X, -h.Y, -h.Z);
            var backLow = center + new Vector3(side * h.X, -h.Y, h.Z);
            var backHigh = center + new Vector3(side * h.X, h.Y, h.Z);
            float uFront = side > 0 ? 0 : 1, uBack = 1 - uFront;
            int a = w.Add(front, n, new Vector2(uFront, 1));
            int b = w.Add(backLow, n, new Vector2(uBack, 1));
            int c = w.Add(backHigh, n, new Vector2(uBack, 0));
            if (side > 0) w.Triangle(a, c, b);
            else w.Triangle(a, b, c);
        }
        return w.ToMesh(name);
    }

    /// <summary>A closed cylinder of <paramref name="segments"/> sides (3 to 256) along an axis, its middle at the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, MeshAxis axis = MeshAxis.Y, string name = "Cylinder")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, MaxSegments, nameof(segments));
        float hy = height / 2;
        var w = new MeshWriter((segments + 1) * 2 + segments * 2 + 2, segments * 12);
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, a = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            w.Add(n * radius + new Vector3(0, -hy, 0), n, new Vector2(t, 1));
            w.Add(n * radius + new Vector3(0, hy, 0), n, new Vector2(t, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            w.Quad(b0, b1, t1, t0);
        }
        AddCap(w, radius, hy, segments, up: true);
        AddCap(w, radius, -hy, segments, up: false);
        return Orient(w.ToMesh(name), axis);
    }

    /// <summary>A cone along an axis: its base disc at -height/2, its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, MeshAxis axis = MeshAxis.Y, string name = "Cone")
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireRange(segments, 3, MaxSegments, nameof(segments));
        float hy = height / 2;
        var w = new MeshWriter(segments * 3 + 1 + segments, segments * 6);
        for (int i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments, tm = (t0 + t1) / 2;
            int b0 = w.Add(Ring(t0, radius, -hy), SlantNormal(t0, radius, height), new Vector2(t0, 1));
            int b1 = w.Add(Ring(t1, radius, -hy), SlantNormal(t1, radius, height), new Vector2(t1, 1));
            int tip = w.Add(new Vector3(0, hy, 0), SlantNormal(tm, radius, height), new Vector2(tm, 0));
            w.Triangle(b0, tip, b1);
        }
        AddCap(w, radius, -hy, segments, up: false);
        return Orient(w.ToMesh(name), axis);
    }

    /// <summary>A sphere of <paramref name="segments"/> (3 to 256) slices around and half as many bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, string name = "Sphere")
    {
        RequirePositive(radius, nameof(radius));
        RequireRange(segments, 3, MaxSegments, nameof(segments));
        int bands = Math.Max(2, segments / 2);
        var w = new MeshWriter((segments + 1) * (bands + 1), segments * bands * 6);
        for (int b = 0; b <= bands; b++)
        {
            float v = b / (float)bands, polar = v * MathF.PI;
            float y = MathF.Cos(polar), ring = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, a = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                if (b == 0 || b == bands) n = new Vector3(0, y, 0);
                w.Add(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int b = 0; b < bands; b++)
            for (int s = 0; s < segments; s++)
            {
                int tl = b * row + s, tr = tl + 1, bl = tl + row, br = bl + 1;
                // The pole rows would give zero-area triangles: keep only the real one.
                if (b == 0) w.Triangle(bl, tl, br);
                else if (b == bands - 1) w.Triangle(bl, tl, tr);
                else w.Quad(bl, br, tr, tl);
            }
        return w.ToMesh(name);
    }

    /// <summary>
    /// A flat strip along a path of points (a road surface): <paramref name="width"/> metres across, its left
    /// edge at u = 0 and right edge at u = 1, v counting texture repeats along the path every
    /// <paramref name="uvLength"/> metres. The strip stays level across (no banking) and faces up; corners keep
    /// their width. <paramref name="offset"/> shifts it sideways, metres to the right of the path (shoulders, kerbs).
    /// A closed path joins its last point back to its first.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> path, float width, float uvLength = 10f, float offset = 0f, bool closed = false, string name = "Ribbon")
    {
        ArgumentNullException.ThrowIfNull(path);
        RequirePositive(width, nameof(width));
        RequirePositive(uvLength, nameof(uvLength));
        int n = path.Count;
        if (n < 2) throw new ArgumentException($"A ribbon needs at least 2 path points, got {n}.", nameof(path));
        for (int i = 0; i < n; i++)
        {
            var p = path[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Path point {i} is not a finite position: {p}.", nameof(path));
        }
        int points = closed ? n + 1 : n;
        var w = new MeshWriter(points * 2, (points - 1) * 6);
        float along = 0;
        for (int k = 0; k < points; k++)
        {
            int i = k % n;
            var p = path[i];
            var dirIn = Flat(k > 0 ? p - path[(k - 1) % n] : closed ? p - path[n - 1] : Vector3.Zero);
            var dirOut = Flat(k < n - 1 || closed ? path[(k + 1) % n] - p : Vector3.Zero);
            if (dirIn == Vector3.Zero) dirIn = dirOut;
            if (dirOut == Vector3.Zero) dirOut = dirIn;
            var tangent = Flat(dirIn + dirOut);
            if (tangent == Vector3.Zero) tangent = dirOut == Vector3.Zero ? Vector3.UnitZ : dirOut;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            // Widen at a bend so both edges keep the full width away from the path; capped for hairpins.
            float cosHalf = dirOut == Vector3.Zero ? 1 : Math.Max(Vector3.Dot(tangent, dirOut), 0.35f);
            float miter = 1 / cosHalf;

            if (k > 0) along += Vector3.Distance(p, path[(k - 1) % n]);
            var slope = k < points - 1 ? path[(k + 1) % n] - p : p - path[(k - 1) % n];
            var normal = Vector3.Cross(slope, side);
            normal = normal.LengthSquared() > 1e-12f && normal.Y > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
            float v = along / uvLength;
            var center = p + side * offset * miter;
            w.Add(center - side * (width / 2 * miter), normal, new Vector2(0, v));
            w.Add(center + side * (width / 2 * miter), normal, new Vector2(1, v));
        }
        for (int k = 0; k < points - 1; k++)
        {
            int l0 = k * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            w.Quad(l0, r0, r1, l1);
        }
        return w.ToMesh(name);
    }

    /// <summary>
    /// Merges parts into one mesh: each part's vertices moved by its transform (System.Numerics row-vector order,
    /// as <see cref="Transform.LocalToWorld"/>), its normals turned with it, and its vertex colour set when given
    /// (else the part's own vertex colours, else white). Mirroring transforms keep faces pointing outwards.
    /// The result may exceed <see cref="MaxVerticesPerPiece"/>; the renderer splits it.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color? Color)> parts, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertices = 0, indices = 0;
        bool anyColor = false;
        for (int p = 0; p < parts.Count; p++)
        {
            var m = parts[p].Mesh ?? throw new ArgumentException($"Part {p} has no mesh.", nameof(parts));
            CheckArrays(m);
            vertices += m.Vertices.Length;
            indices += m.Triangles.Length;
            anyColor |= parts[p].Color.HasValue || m.Colors != null;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = anyColor ? new Color[vertices] : null;
        var tri = new int[indices];
        int vo = 0, io = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            var (m, xf, c) = parts[p];
            if (!Matrix4x4.Invert(xf, out var inv))
                throw new ArgumentException($"Part {p} ('{m.Name}') has a transform that flattens it (zero scale).", nameof(parts));
            var normalXf = Matrix4x4.Transpose(inv);
            bool mirrored = xf.GetDeterminant() < 0;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                pos[vo + i] = Vector3.Transform(m.Vertices[i], xf);
                var nn = Vector3.TransformNormal(m.Normals[i], normalXf);
                nrm[vo + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = m.UV[i];
                if (col != null) col[vo + i] = c ?? (m.Colors != null ? m.Colors[i] : Color.White);
            }
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                tri[io + i] = t[i] + vo;
                tri[io + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vo;
                tri[io + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vo;
            }
            vo += m.Vertices.Length;
            io += t.Length;
        }
        var result = new Mesh(name) { Vertices = pos, Normals = nrm, UV = uv, Colors = col, Triangles = tri };
        result.Apply();
        return result;
    }

    /// <summary>Cuts a mesh into pieces of at most <paramref name="maxVertices"/> vertices each (whole triangles,
    /// same order); a mesh that already fits comes back as the only piece.</summary>
    public static List<Mesh> Split(Mesh mesh, int maxVertices = MaxVerticesPerPiece)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        RequireRange(maxVertices, 3, int.MaxValue, nameof(maxVertices));
        CheckArrays(mesh);
        var pieces = new List<Mesh>();
        if (mesh.Vertices.Length <= maxVertices)
        {
            pieces.Add(mesh);
            return pieces;
        }
        var remap = new int[mesh.Vertices.Length];
        var stamp = new int[mesh.Vertices.Length];
        int piece = 1;
        var w = new MeshWriter(Math.Min(maxVertices, mesh.Vertices.Length), 1024);
        var colors = mesh.Colors != null ? new List<Color>() : null;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (stamp[t[i + k]] != piece) fresh++;
            if (w.VertexCount + fresh > maxVertices)
            {
                pieces.Add(Finish(w, colors, $"{mesh.Name} ({pieces.Count + 1})"));
                w = new MeshWriter(maxVertices, 1024);
                colors = mesh.Colors != null ? new List<Color>() : null;
                piece++;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = t[i + k];
                if (stamp[src] != piece)
                {
                    stamp[src] = piece;
                    remap[src] = w.Add(mesh.Vertices[src], mesh.Normals[src], mesh.UV[src]);
                    colors?.Add(mesh.Colors![src]);
                }
                w.Indices.Add(remap[src]);
            }
        }
        if (w.VertexCount > 0) pieces.Add(Finish(w, colors, $"{mesh.Name} ({pieces.Count + 1})"));
        return pieces;
    }

    /// <summary>Sets smooth normals from the faces: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public static void RecalculateNormals(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.Vertices;
        var n = new Vector3[v.Length];
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        mesh.Normals = n;
        mesh.Apply();
    }

    private static Mesh Finish(MeshWriter w, List<Color>? colors, string name)
    {
        var m = w.ToMesh(name);
        if (colors != null) m.Colors = colors.ToArray();
        return m;
    }

    private static void AddCap(MeshWriter w, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = w.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = w.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            w.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f - s * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Angles grow from +x towards +z, which turns clockwise seen from above.
            if (up) w.Triangle(center, first + i + 1, first + i);
            else w.Triangle(center, first + i, first + i + 1);
        }
    }

    private static Vector3 Ring(float t, float radius, float y)
    {
        float a = t * MathF.Tau;
        return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
    }

    private static Vector3 SlantNormal(float t, float radius, float height)
    {
        float a = t * MathF.Tau;
        return Vector3.Normalize(new Vector3(MathF.Cos(a) * height, radius, MathF.Sin(a) * height));
    }

    private static Mesh Orient(Mesh m, MeshAxis axis)
    {
        if (axis == MeshAxis.Y) return m;
        // Quarter turns that carry +y onto the wanted axis; a rotation keeps the winding.
        var q = axis == MeshAxis.X
            ? Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, MathF.PI / 2)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            m.Vertices[i] = Vector3.Transform(m.Vertices[i], q);
            m.Normals[i] = Vector3.Transform(m.Normals[i], q);
        }
        m.Apply();
        return m;
    }

    private static Vector3 Flat(Vector3 d)
    {
        d.Y = 0;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private static void CheckArrays(Mesh m)
    {
        int n = m.Vertices.Length;
        if (m.Normals.Length != n || m.UV.Length != n || (m.Colors != null && m.Colors.Length != n))
            throw new ArgumentException($"Mesh '{m.Name}' has {n} vertices but {m.Normals.Length} normals, {m.UV.Length} texture coordinates" +
                                        (m.Colors != null ? $" and {m.Colors.Length} colours." : "."));
        if (m.Triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{m.Name}' has {m.Triangles.Length} triangle indices, not a multiple of 3.");
        for (int i = 0; i < m.Triangles.Length; i++)
            if ((uint)m.Triangles[i] >= (uint)n)
                throw new ArgumentException($"Mesh '{m.Name}' triangle index {m.Triangles[i]} at {i} is outside its {n} vertices.");
    }

    private static void RequirePositive(float v, string name)
    {
        if (!(v > 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "Must be a finite size above 0 metres.");
    }

    private static void RequireRange(int v, int min, int max, string name)
    {
        if (v < min || v > max) throw new ArgumentOutOfRangeException(name, v, $"Must be from {min} to {max}.");
    }
}
