using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>Copies engine meshes into graphics-card buffers.</summary>
internal static unsafe class MeshUpload
{
    /// <summary>Uploads a mesh of at most 65 535 vertices. Missing normals are worked out from the faces and missing
    /// texture coordinates read as 0. Triangles are handed over in the opposite order: the game's world has x to the
    /// right of z, so the view flips it once and the front faces arrive counter-clockwise on screen.</summary>
    public static Rl.Mesh Upload(Mesh m)
    {
        var verts = m.Vertices;
        int vc = verts.Length;
        var normals = m.Normals.Length == vc ? m.Normals : FaceNormals(m);
        var uvs = m.UV.Length == vc ? m.UV : null;
        var colors = m.Colors != null && m.Colors.Length == vc ? m.Colors : null;
        var tri = m.Triangles;
        var rm = new Rl.Mesh(vc, tri.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocIndices();
        if (colors != null) rm.AllocColors();
        var v = new Span<Vector3>(rm.Vertices, vc);
        var n = new Span<Vector3>(rm.Normals, vc);
        var t = new Span<Vector2>(rm.TexCoords, vc);
        verts.AsSpan().CopyTo(v);
        normals.AsSpan().CopyTo(n);
        if (uvs != null) uvs.AsSpan().CopyTo(t);
        else t.Clear();
        if (colors != null)
        {
            var c = new Span<byte>(rm.Colors, vc * 4);
            for (int i = 0; i < vc; i++)
            {
                c[i * 4] = GpuTextureCache.ToByte(colors[i].R);
                c[i * 4 + 1] = GpuTextureCache.ToByte(colors[i].G);
                c[i * 4 + 2] = GpuTextureCache.ToByte(colors[i].B);
                c[i * 4 + 3] = GpuTextureCache.ToByte(colors[i].A);
            }
        }
        var idx = new Span<ushort>(rm.Indices, tri.Length - tri.Length % 3);
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            idx[i] = (ushort)tri[i];
            idx[i + 1] = (ushort)tri[i + 2];
            idx[i + 2] = (ushort)tri[i + 1];
        }
        Rl.Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>Uploads any mesh, splitting it when it has more vertices than one piece holds.</summary>
    public static void UploadInto(GpuMesh target, Mesh m)
    {
        target.Unload();
        Validate(m);
        var whole = Complete(m);
        // Most meshes fit one piece: uploaded as they are, with no list of pieces made for them.
        if (whole.Vertices.Length <= MeshBuilder.MaxVerticesPerPiece)
        {
            if (whole.Triangles.Length >= 3) target.Pieces.Add(Upload(whole));
        }
        else
        {
            var pieces = MeshBuilder.Split(whole);
            for (int i = 0; i < pieces.Count; i++)
                if (pieces[i].Triangles.Length >= 3) target.Pieces.Add(Upload(pieces[i]));
        }
        var (min, max) = m.Bounds();
        target.Min = min;
        target.Max = max;
        target.Version = m.Version;
        target.Triangles = m.TriangleCount;
    }

    /// <summary>Throws a message naming the mesh when its arrays do not fit together.</summary>
    public static void Validate(Mesh m)
    {
        int vc = m.Vertices.Length;
        if (m.Triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{m.Name}' has {m.Triangles.Length} triangle indices, not a multiple of 3.");
        for (int i = 0; i < m.Triangles.Length; i++)
            if ((uint)m.Triangles[i] >= (uint)vc)
                throw new InvalidOperationException($"Mesh '{m.Name}' triangle index {m.Triangles[i]} at {i} is outside its {vc} vertices.");
    }

    /// <summary>The mesh itself when every per-vertex array is complete, else a copy with them filled in.</summary>
    public static Mesh Complete(Mesh m)
    {
        int vc = m.Vertices.Length;
        bool colorsOk = m.Colors == null || m.Colors.Length == vc;
        if (m.Normals.Length == vc && m.UV.Length == vc && colorsOk) return m;
        return new Mesh(m.Name)
        {
            Vertices = m.Vertices,
            Normals = m.Normals.Length == vc ? m.Normals : FaceNormals(m),
            UV = m.UV.Length == vc ? m.UV : new Vector2[vc],
            Colors = colorsOk ? m.Colors : null,
            Triangles = m.Triangles,
        };
    }

    /// <summary>Normals of a mesh that has none (or the wrong number), from its faces.</summary>
    public static Vector3[] FaceNormals(Mesh m)
    {
        var copy = new Mesh(m.Name) { Vertices = m.Vertices, Triangles = m.Triangles };
        MeshBuilder.RecalculateNormals(copy);
        return copy.Normals;
    }
}
