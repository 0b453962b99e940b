using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>Draws terrains: the height field as grid chunks, ground layers mixed by the alpha map in the shader.</summary>
internal sealed unsafe class TerrainDrawer : IDisposable
{
    /// <summary>Cells per chunk side: small enough to skip chunks behind the camera.</summary>
    private const int ChunkCells = 64;
    private const int MaxLayers = 4;

    private sealed class Chunk
    {
        public Rl.Mesh Mesh;
        public Vector3 Center;
        public float Radius;
    }

    private sealed class Entry
    {
        public readonly List<Chunk> Chunks = new();
        public int HeightsVersion = int.MinValue;
        public float[,]? Heights;
        public Vector3 Size;
        public Rl.Texture2D Alpha;
        public int AlphaVersion = int.MinValue;
        public int AlphaResolution;
        public long LastUsed;
        public bool WarnedLayers;

        public void UnloadChunks()
        {
            foreach (var c in Chunks) Rl.Raylib.UnloadMesh(c.Mesh);
            Chunks.Clear();
        }
    }

    private readonly Dictionary<Terrain, Entry> _entries = new();
    private readonly List<Terrain> _scratch = new();
    private readonly List<(Chunk Chunk, float Distance)> _visible = new(64);
    private readonly ShaderProgram _program;
    private Rl.Material _material;
    private readonly int _locLayers, _locTile;
    private readonly Rl.Texture2D _white;
    private readonly Log _log;
    private byte[] _alphaBytes = Array.Empty<byte>();

    public TerrainDrawer(Rl.Texture2D white, Log log)
    {
        _white = white;
        _log = log;
        _program = new ShaderProgram(ShaderSources.TerrainVertex, ShaderSources.TerrainFragment, "terrain");
        var shader = _program.Shader;
        // Layers 3 and 4 ride on material slots the window library does not name after texture3/texture4.
        shader.Locs[(int)Rl.ShaderLocationIndex.MapRoughness] = _program.Loc("texture3");
        shader.Locs[(int)Rl.ShaderLocationIndex.MapOcclusion] = _program.Loc("texture4");
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _locLayers = _program.Loc("layerCount");
        _locTile = _program.Loc("tileSize");
    }

    public ShaderProgram Program => _program;

    /// <summary>
    /// Draws a terrain's visible chunks, nearest to <paramref name="eye"/> first so nearer ground hides what lies behind
    /// it before that is shaded; chunks wholly beyond <paramref name="fogEnd"/> metres are all fog and left out.
    /// Returns the draw calls and triangles issued.
    /// </summary>
    public (int Calls, int Triangles) Draw(Terrain t, in Frustum frustum, GpuTextureCache textures, long frame, Vector3 eye, float fogEnd)
    {
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry();
            _entries.Add(t, e);
        }
        e.LastUsed = frame;
        if (e.HeightsVersion != t.HeightsVersion || !ReferenceEquals(e.Heights, t.Heights) || e.Size != t.Size) BuildChunks(t, e);
        if (e.AlphaVersion != t.AlphamapVersion) UploadAlpha(t, e);

        int layers = Math.Min(t.LayerTextures.Count, MaxLayers);
        if (t.LayerTextures.Count > MaxLayers && !e.WarnedLayers)
        {
            e.WarnedLayers = true;
            _log.Error($"Terrain '{t.Name}' has {t.LayerTextures.Count} ground layers; only the first {MaxLayers} are drawn.");
        }
        _material.Maps[0].Texture = e.Alpha;
        _material.Maps[0].Color = Rl.Color.White;
        for (int i = 0; i < MaxLayers; i++)
        {
            var layer = i < layers ? t.LayerTextures[i] : null;
            _material.Maps[1 + i].Texture = layer != null ? textures.Get(layer, frame) : _white;
        }
        _program.Set(_locLayers, Math.Max(layers, 1));
        _program.Set(_locTile, t.LayerTileSize > 0.001f ? t.LayerTileSize : 1f);

        var origin = t.Transform.Position;
        var model = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(origin));
        int calls = 0, tris = 0;
        _visible.Clear();
        for (int i = 0; i < e.Chunks.Count; i++)
        {
            var c = e.Chunks[i];
            var center = c.Center + origin;
            if (!frustum.Intersects(center, c.Radius)) continue;
            float dist = Vector3.Distance(eye, center) - c.Radius;
            if (dist > fogEnd) continue;
            // Insertion by distance: a few dozen chunks, no allocation.
            int at = _visible.Count;
            _visible.Add((c, dist));
            while (at > 0 && _visible[at - 1].Distance > dist)
            {
                _visible[at] = _visible[at - 1];
                at--;
            }
            _visible[at] = (c, dist);
        }
        for (int i = 0; i < _visible.Count; i++)
        {
            var c = _visible[i].Chunk;
            Rl.Raylib.DrawMesh(c.Mesh, _material, model);
            calls++;
            tris += c.Mesh.TriangleCount;
        }
        _visible.Clear();
        return (calls, tris);
    }

    private void BuildChunks(Terrain t, Entry e)
    {
        e.UnloadChunks();
        e.Heights = t.Heights;
        e.HeightsVersion = t.HeightsVersion;
        e.Size = t.Size;
        var h = t.Heights;
        int rz = h.GetLength(0), rx = h.GetLength(1);
        if (rx < 2 || rz < 2) return;
        float dx = t.Size.X / (rx - 1), dz = t.Size.Z / (rz - 1), sy = t.Size.Y;
        for (int z0 = 0; z0 < rz - 1; z0 += ChunkCells)
            for (int x0 = 0; x0 < rx - 1; x0 += ChunkCells)
            {
                int x1 = Math.Min(x0 + ChunkCells, rx - 1), z1 = Math.Min(z0 + ChunkCells, rz - 1);
                int w = x1 - x0 + 1, d = z1 - z0 + 1;
                var verts = new Vector3[w * d];
                var normals = new Vector3[w * d];
                var uv = new Vector2[w * d];
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = (z - z0) * w + (x - x0);
                        verts[i] = new Vector3(x * dx, h[z, x] * sy, z * dz);
                        float hl = h[z, Math.Max(x - 1, 0)], hr = h[z, Math.Min(x + 1, rx - 1)];
                        float hb = h[Math.Max(z - 1, 0), x], hf = h[Math.Min(z + 1, rz - 1), x];
                        float sx = (hr - hl) * sy / ((Math.Min(x + 1, rx - 1) - Math.Max(x - 1, 0)) * dx);
                        float sz = (hf - hb) * sy / ((Math.Min(z + 1, rz - 1) - Math.Max(z - 1, 0)) * dz);
                        normals[i] = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                        uv[i] = new Vector2(x / (float)(rx - 1), z / (float)(rz - 1));
                    }
                var tri = new int[(w - 1) * (d - 1) * 6];
                int k = 0;
                for (int z = 0; z < d - 1; z++)
                    for (int x = 0; x < w - 1; x++)
                    {
                        int bl = z * w + x, br = bl + 1, tl = bl + w, tr = tl + 1;
                        tri[k++] = bl; tri[k++] = tl; tri[k++] = tr;
                        tri[k++] = bl; tri[k++] = tr; tri[k++] = br;
                    }
                var mesh = new Mesh($"{t.Name} terrain") { Vertices = verts, Normals = normals, UV = uv, Triangles = tri };
                var (min, max) = mesh.Bounds();
                e.Chunks.Add(new Chunk { Mesh = MeshUpload.Upload(mesh), Center = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f });
            }
    }

    private void UploadAlpha(Terrain t, Entry e)
    {
        int res = t.AlphamapResolution, layers = t.AlphamapLayers;
        var map = t.GetAlphamaps(0, 0, res, res);
        int n = res * res * 4;
        if (_alphaBytes.Length < n) _alphaBytes = new byte[n];
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
            {
                int o = (y * res + x) * 4;
                for (int l = 0; l < 4; l++) _alphaBytes[o + l] = l < layers ? GpuTextureCache.ToByte(map[y, x, l]) : (byte)0;
            }
        fixed (byte* p = _alphaBytes)
        {
            if (e.Alpha.Id != 0 && e.AlphaResolution == res) Rl.Raylib.UpdateTexture(e.Alpha, p);
            else
            {
                if (e.Alpha.Id != 0) Rl.Raylib.UnloadTexture(e.Alpha);
                var img = new Rl.Image { Data = p, Width = res, Height = res, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                e.Alpha = Rl.Raylib.LoadTextureFromImage(img);
                Rl.Raylib.SetTextureFilter(e.Alpha, Rl.TextureFilter.Bilinear);
                Rl.Raylib.SetTextureWrap(e.Alpha, Rl.TextureWrap.Clamp);
            }
        }
        e.AlphaResolution = res;
        e.AlphaVersion = t.AlphamapVersion;
    }

    /// <summary>Frees terrains not drawn since <paramref name="olderThan"/>.</summary>
    public void Sweep(long olderThan)
    {
        _scratch.Clear();
        foreach (var (t, e) in _entries)
            if (e.LastUsed < olderThan) _scratch.Add(t);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Free(_entries[_scratch[i]]);
            _entries.Remove(_scratch[i]);
        }
        _scratch.Clear();
    }

    private static void Free(Entry e)
    {
        e.UnloadChunks();
        if (e.Alpha.Id != 0) Rl.Raylib.UnloadTexture(e.Alpha);
        e.Alpha = default;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
        // The material's maps point at textures owned elsewhere: free only its map array, not them.
        Rl.Raylib.MemFree(_material.Maps);
        _program.Dispose();
    }
}
