using System.Numerics;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Game.Levels;

/// <summary>
/// Collects smooth strips and quads with free (tiling) texture coordinates: roads, kerbs, verges, yards, water.
/// Faces are wound so that (v1 - v0) × (v2 - v0) points to the side given as facing.
/// </summary>
internal sealed class SurfaceMesh
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();
    private int _prevA = -1, _prevB = -1;
    private Vector3 _facing;

    public int VertexCount => _v.Count;
    public int TriangleCount => _t.Count / 3;
    public IReadOnlyList<Vector3> Vertices => _v;
    public IReadOnlyList<int> Triangles => _t;

    /// <summary>Starts a strip; each <see cref="StripPair"/> after it adds a quad to the pair before.</summary>
    public void BeginStrip(Vector3 facing)
    {
        _prevA = _prevB = -1;
        _facing = facing;
    }

    /// <summary>The next cross-section of the current strip: two points and their texture coordinates.</summary>
    public void StripPair(Vector3 a, Vector3 b, Vector2 uvA, Vector2 uvB, Vector3? facing = null)
    {
        int ia = Add(a, uvA), ib = Add(b, uvB);
        if (_prevA >= 0) Quad(_prevA, _prevB, ib, ia, facing ?? _facing);
        _prevA = ia;
        _prevB = ib;
    }

    /// <summary>A quad a-b-c-d in order around its edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 facing) =>
        Quad(Add(a, ua), Add(b, ub), Add(c, uc), Add(d, ud), facing);

    public Mesh ToMesh(string name)
    {
        if (_v.Count > ushort.MaxValue) throw new InvalidOperationException($"Mesh '{name}' has {_v.Count} vertices; one mesh holds at most 65535.");
        var normals = new Vector3[_n.Count];
        for (int i = 0; i < normals.Length; i++)
            normals[i] = _n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(_n[i]) : Vector3.UnitY;
        var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = normals, UV = _uv.ToArray(), Triangles = _t.ToArray() };
        m.Apply();
        return m;
    }

    private int Add(Vector3 p, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(Vector3.Zero);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    // a-b-c-d around the edge: triangles (a, b, c) and (a, c, d), both flipped when they face away from 'facing'.
    private void Quad(int a, int b, int c, int d, Vector3 facing)
    {
        Tri(a, b, c, facing);
        Tri(a, c, d, facing);
    }

    private void Tri(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, facing) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        _t.Add(a); _t.Add(b); _t.Add(c);
        _n[a] += n; _n[b] += n; _n[c] += n;
    }
}
