using System.Numerics;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Game.Art;

/// <summary>
/// Collects flat-shaded triangles for scenery meshes. Every face is given with the side it must face; the winding is
/// chosen to match, so (v1 - v0) × (v2 - v0) always points out of the front.
/// </summary>
internal sealed class MeshAccumulator
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _triangles.Count / 3;

    /// <summary>One triangle facing towards <paramref name="facing"/> (any vector on the front side).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 facing)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
            n = -n;
        }
        n = Vector3.Normalize(n);
        int i = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        _triangles.Add(i); _triangles.Add(i + 1); _triangles.Add(i + 2);
    }

    /// <summary>A quad a-b-c-d (in order around its edge) facing <paramref name="facing"/>, the region's texture stretched over it.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, AtlasRegion region, Vector3 facing, float s0 = 0f, float s1 = 1f, float t0 = 0f, float t1 = 1f)
    {
        var ua = PropAtlas.Map(region, s0, t1);
        var ub = PropAtlas.Map(region, s1, t1);
        var uc = PropAtlas.Map(region, s1, t0);
        var ud = PropAtlas.Map(region, s0, t0);
        Triangle(a, b, c, ua, ub, uc, facing);
        Triangle(a, c, d, ua, uc, ud, facing);
    }

    /// <summary>A box around <paramref name="center"/>, turned <paramref name="yaw"/> radians about y; the bottom face is left out unless asked.</summary>
    public void Box(Vector3 center, Vector3 size, float yaw, AtlasRegion sides, AtlasRegion top, bool bottom = false) =>
        Box(center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), sides, top, bottom);

    /// <summary>A box around <paramref name="center"/> turned by <paramref name="rotation"/>; the bottom face is left out unless asked.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, AtlasRegion sides, AtlasRegion top, bool bottom = false)
    {
        var rot = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        Vector3 D(float x, float y, float z) => Vector3.TransformNormal(new Vector3(x, y, z), rot);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides, D(0, 0, 1));
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), sides, D(0, 0, -1));
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), sides, D(1, 0, 0));
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides, D(-1, 0, 0));
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), top, D(0, 1, 0));
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), top, D(0, -1, 0));
    }

    /// <summary>A tapered prism standing on <paramref name="baseCenter"/>; a top radius of 0 makes a cone.</summary>
    public void Prism(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int sides, AtlasRegion region, bool capBottom, float twist = 0f)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + MathF.Tau * i / sides, a1 = twist + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var mid = Vector3.Normalize(d0 + d1);
            float s0 = i / (float)sides, s1 = (i + 1) / (float)sides;
            var b0 = baseCenter + d0 * radiusBottom;
            var b1 = baseCenter + d1 * radiusBottom;
            var facing = mid * height + new Vector3(0, radiusBottom - radiusTop, 0);
            if (radiusTop <= 1e-4f)
            {
                Triangle(b0, b1, top, PropAtlas.Map(region, s0, 1f), PropAtlas.Map(region, s1, 1f), PropAtlas.Map(region, (s0 + s1) * 0.5f, 0f), facing);
            }
            else
            {
                Quad(b0, b1, top + d1 * radiusTop, top + d0 * radiusTop, region, facing, s0, s1);
            }
            if (capBottom)
                Triangle(baseCenter, b1, b0, PropAtlas.Map(region, 0.5f, 0.5f), PropAtlas.Map(region, s1, 1f), PropAtlas.Map(region, s0, 1f), -Vector3.UnitY);
        }
    }

    /// <summary>
    /// A lumpy ball: a low sphere of <paramref name="rings"/> × <paramref name="segments"/> whose points are pushed in or out
    /// by up to <paramref name="lumpiness"/> of its radii. Texture t runs from the top (0) to the bottom (1).
    /// </summary>
    public void Blob(Vector3 center, Vector3 radii, int rings, int segments, float lumpiness, int seed, AtlasRegion region, float flattenBelow = -1f)
    {
        var grid = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = MathF.Tau * s / segments + (r % 2) * MathF.PI / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                float k = 1f + (Noise.Hash(r, r == 0 || r == rings ? 0 : s, seed) - 0.5f) * 2f * lumpiness;
                var p = dir * radii * k;
                if (p.Y < flattenBelow * radii.Y) p.Y = flattenBelow * radii.Y;
                grid[r, s] = center + p;
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var a = grid[r, s];
                var b = grid[r, s1];
                var c = grid[r + 1, s1];
                var d = grid[r + 1, s];
                float t0 = r / (float)rings, t1 = (r + 1) / (float)rings;
                float u0 = s / (float)segments, u1 = (s + 1) / (float)segments;
                var mid = (a + b + c + d) * 0.25f - center;
                if (r > 0) Triangle(a, b, c, PropAtlas.Map(region, u0, t0), PropAtlas.Map(region, u1, t0), PropAtlas.Map(region, u1, t1), mid);
                if (r < rings - 1) Triangle(a, c, d, PropAtlas.Map(region, u0, t0), PropAtlas.Map(region, u1, t1), PropAtlas.Map(region, u0, t1), mid);
            }
    }

    /// <summary>Adds another accumulator's faces, moved by <paramref name="transform"/>.</summary>
    public void Append(MeshAccumulator other, Matrix4x4 transform)
    {
        int start = _vertices.Count;
        for (int i = 0; i < other._vertices.Count; i++)
        {
            _vertices.Add(Vector3.Transform(other._vertices[i], transform));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(other._normals[i], transform)));
            _uv.Add(other._uv[i]);
        }
        for (int i = 0; i < other._triangles.Count; i++) _triangles.Add(start + other._triangles[i]);
    }

    public Mesh ToMesh(string name)
    {
        if (_vertices.Count > ushort.MaxValue) throw new InvalidOperationException($"Mesh '{name}' has {_vertices.Count} vertices; one mesh holds at most 65535.");
        var m = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            UV = _uv.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        m.Apply();
        return m;
    }
}
