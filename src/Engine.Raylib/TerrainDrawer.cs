using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>Draws terrains: the height field as grid chunks, ground layers mixed by the alpha map in the shader.</summary>
internal sealed unsafe class TerrainDrawer : IDisposable
{
    /// <summary>Cells per chunk side: small enough to skip chunks behind the camera.</summary>
    private const int ChunkCells = 32;
    /// <summary>The sample steps a chunk is built at: every height sample, every second, every fourth.</summary>
    private static readonly int[] Steps = [1, 2, 4];
    /// <summary>How far the coarser meshes' edges hang down, metres: it hides the slits where a coarse chunk meets a finer one.</summary>
    private const float SkirtDepth = 4f;
    private const int MaxLayers = 4;

    private sealed class Chunk
    {
        /// <summary>The chunk at each of <see cref="Steps"/>, finest first.</summary>
        public readonly Rl.Mesh[] Meshes = new Rl.Mesh[3];
        public Vector3 Center;
        public float Radius;
        /// <summary>Height-field cells the chunk spans, first to last vertex.</summary>
        public int X0, X1, Z0, Z1;
        /// <summary>The one ground layer with weight under the chunk, or -1 where layers mix.</summary>
        public int Single = -1;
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
        public byte[] Weights = Array.Empty<byte>();
        // What the chunks' layer choice was worked out from: redone when the chunks, the weights or the layers change.
        public int SingleBuiltFor = int.MinValue;
        public int SingleAlphaVersion = int.MinValue;
        public int SingleLayers = -1;
        public int ChunkBuilds;
        public long LastUsed;
        public bool WarnedLayers;

        public void UnloadChunks()
        {
            foreach (var c in Chunks)
                foreach (var m in c.Meshes) Rl.Raylib.UnloadMesh(m);
            Chunks.Clear();
        }
    }

    private readonly Dictionary<Terrain, Entry> _entries = new();
    private readonly List<Terrain> _scratch = new(64);
    private readonly List<(Chunk Chunk, float Distance)> _visible = new(128);
    private readonly ShaderProgram _program;
    private readonly ShaderProgram _single;
    private readonly int _locLayers, _locTile, _locSingleTile, _locSingleLayer;
    private readonly Rl.Texture2D[] _layerTextures = new Rl.Texture2D[MaxLayers];
    private readonly Rl.Texture2D _white;
    private readonly Log _log;
    private byte[] _alphaBytes = Array.Empty<byte>();

    public TerrainDrawer(Rl.Texture2D white, Log log)
    {
        _white = white;
        _log = log;
        _program = new ShaderProgram(ShaderSources.TerrainVertex, ShaderSources.TerrainFragment, "terrain");
        _locLayers = _program.Loc("layerCount");
        _locTile = _program.Loc("tileSize");
        _single = new ShaderProgram(ShaderSources.TerrainVertex, ShaderSources.TerrainSingleFragment, "single-layer terrain");
        _locSingleTile = _single.Loc("tileSize");
        _locSingleLayer = _single.Loc("texture1");
        // The alpha map sits on texture unit 0 and the ground layers on units 1 to 4 for the whole terrain pass.
        for (int i = 0; i <= MaxLayers; i++) _program.Set(_program.Loc("texture" + i), i);
    }

    /// <summary>Hands the frame's sun, ambient light and fog to both terrain programs.</summary>
    public void SetFrame(in FrameLighting lighting)
    {
        _program.SetFrame(lighting);
        _single.SetFrame(lighting);
    }

    /// <summary>
    /// Draws a terrain's visible chunks, nearest to <paramref name="eye"/> first so nearer ground hides what lies behind
    /// it before that is shaded; chunks wholly beyond <paramref name="fogEnd"/> metres are all fog and left out.
    /// Chunks nearer than <see cref="RenderSettings.TerrainDetailDistance"/> use the near sample step, the rest the far one.
    /// Returns the draw calls and triangles issued.
    /// </summary>
    public (int Calls, int Triangles) Draw(Terrain t, in Frustum frustum, in Matrix4x4 viewProj, GpuTextureCache textures, long frame,
        Vector3 eye, float fogEnd, RenderSettings detail)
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
        if (e.SingleBuiltFor != e.ChunkBuilds || e.SingleAlphaVersion != e.AlphaVersion || e.SingleLayers != layers) ChooseSingleLayers(e, layers);
        for (int i = 0; i < MaxLayers; i++)
        {
            var layer = i < layers ? t.LayerTextures[i] : null;
            _layerTextures[i] = layer != null ? textures.Get(layer, frame) : _white;
        }
        float tile = t.LayerTileSize > 0.001f ? t.LayerTileSize : 1f;
        _program.Set(_locLayers, Math.Max(layers, 1));
        _program.Set(_locTile, tile);
        _single.Set(_locSingleTile, tile);

        // Every chunk shares the terrain's matrices and pictures: they are handed over once for the pass, and a
        // chunk then costs only its draw (and a program switch where mixed and single-layer chunks alternate).
        var origin = t.Transform.Position;
        var world = Matrix4x4.CreateTranslation(origin);
        var model = Matrix4x4.Transpose(world);
        var mvp = Matrix4x4.Transpose(world * viewProj);
        SetMatrices(_program, model, mvp);
        SetMatrices(_single, model, mvp);
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(e.Alpha.Id);
        for (int i = 0; i < MaxLayers; i++)
        {
            Rl.Rlgl.ActiveTextureSlot(1 + i);
            Rl.Rlgl.EnableTexture(_layerTextures[i].Id);
        }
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
        int near = LevelOf(detail.TerrainNearStep), far = LevelOf(detail.TerrainFarStep);
        float nearDistance = detail.TerrainDetailDistance;
        ShaderProgram? bound = null;
        int singleLayer = -1;
        for (int i = 0; i < _visible.Count; i++)
        {
            var (c, dist) = _visible[i];
            var mesh = c.Meshes[dist > nearDistance ? far : near];
            var program = c.Single >= 0 ? _single : _program;
            if (!ReferenceEquals(program, bound))
            {
                Rl.Rlgl.EnableShader(program.Shader.Id);
                bound = program;
            }
            if (c.Single >= 0 && c.Single != singleLayer)
            {
                // The single-layer program reads the unit that holds its layer.
                singleLayer = c.Single;
                int unit = 1 + singleLayer;
                Rl.Rlgl.SetUniform(_locSingleLayer, &unit, (int)Rl.ShaderUniformDataType.Int, 1);
            }
            Rl.Rlgl.EnableVertexArray(mesh.VaoId);
            Rl.Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            calls++;
            tris += mesh.TriangleCount;
        }
        _visible.Clear();
        Rl.Rlgl.DisableVertexArray();
        for (int i = MaxLayers; i >= 0; i--)
        {
            Rl.Rlgl.ActiveTextureSlot(i);
            Rl.Rlgl.DisableTexture();
        }
        Rl.Rlgl.DisableShader();
        return (calls, tris);
    }

    private static void SetMatrices(ShaderProgram program, in Matrix4x4 model, in Matrix4x4 mvp)
    {
        Rl.Rlgl.EnableShader(program.Shader.Id);
        Rl.Rlgl.SetUniformMatrix(program.ModelLoc, model);
        Rl.Rlgl.SetUniformMatrix(program.MvpLoc, mvp);
    }

    private void BuildChunks(Terrain t, Entry e)
    {
        e.UnloadChunks();
        e.ChunkBuilds++;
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
                var chunk = new Chunk { X0 = x0, X1 = x1, Z0 = z0, Z1 = z1 };
                for (int l = 0; l < Steps.Length; l++)
                {
                    var mesh = ChunkMesh(t, h, x0, x1, z0, z1, Steps[l], dx, dz, sy);
                    if (l == 0)
                    {
                        var (min, max) = mesh.Bounds();
                        chunk.Center = (min + max) * 0.5f;
                        chunk.Radius = (max - min).Length() * 0.5f;
                    }
                    chunk.Meshes[l] = MeshUpload.Upload(mesh);
                }
                e.Chunks.Add(chunk);
            }
    }

    private static int LevelOf(int step) => step >= 4 ? 2 : step >= 2 ? 1 : 0;

    // The samples of one chunk side at a step: every step-th one, and always the last, so neighbours share their edge.
    private static int[] Samples(int from, int to, int step)
    {
        int n = (to - from + step - 1) / step + 1;
        var s = new int[n];
        for (int i = 0; i < n - 1; i++) s[i] = from + i * step;
        s[n - 1] = to;
        return s;
    }

    private static Mesh ChunkMesh(Terrain t, float[,] h, int x0, int x1, int z0, int z1, int step, float dx, float dz, float sy)
    {
        int rz = h.GetLength(0), rx = h.GetLength(1);
        var xs = Samples(x0, x1, step);
        var zs = Samples(z0, z1, step);
        int w = xs.Length, d = zs.Length;
        // A coarser mesh hangs a skirt from its four edges: 2 × (w + d) extra vertices below the edge.
        int skirt = step > 1 ? 2 * (w + d) : 0;
        var verts = new Vector3[w * d + skirt];
        var normals = new Vector3[w * d + skirt];
        var uv = new Vector2[w * d + skirt];
        for (int j = 0; j < d; j++)
            for (int i = 0; i < w; i++)
            {
                int x = xs[i], z = zs[j], k = j * w + i;
                verts[k] = new Vector3(x * dx, h[z, x] * sy, z * dz);
                float hl = h[z, Math.Max(x - 1, 0)], hr = h[z, Math.Min(x + 1, rx - 1)];
                float hb = h[Math.Max(z - 1, 0), x], hf = h[Math.Min(z + 1, rz - 1), x];
                float sx = (hr - hl) * sy / ((Math.Min(x + 1, rx - 1) - Math.Max(x - 1, 0)) * dx);
                float sz = (hf - hb) * sy / ((Math.Min(z + 1, rz - 1) - Math.Max(z - 1, 0)) * dz);
                normals[k] = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                uv[k] = new Vector2(x / (float)(rx - 1), z / (float)(rz - 1));
            }
        var tri = new int[(w - 1) * (d - 1) * 6 + (skirt > 0 ? 2 * (w - 1 + d - 1) * 12 : 0)];
        int n = 0;
        for (int z = 0; z < d - 1; z++)
            for (int x = 0; x < w - 1; x++)
            {
                int bl = z * w + x, br = bl + 1, tl = bl + w, tr = tl + 1;
                tri[n++] = bl; tri[n++] = tl; tri[n++] = tr;
                tri[n++] = bl; tri[n++] = tr; tri[n++] = br;
            }
        if (skirt > 0)
        {
            int next = w * d;
            void Edge(int first, int stride, int count)
            {
                int top0 = next;
                for (int i = 0; i < count; i++)
                {
                    int src = first + i * stride;
                    verts[next] = verts[src] - new Vector3(0, SkirtDepth, 0);
                    normals[next] = normals[src];
                    uv[next] = uv[src];
                    next++;
                }
                // Both faces: the skirt is seen from whichever side the finer neighbour leaves open.
                for (int i = 0; i < count - 1; i++)
                {
                    int a = first + i * stride, b = a + stride, la = top0 + i, lb = la + 1;
                    tri[n++] = a; tri[n++] = b; tri[n++] = lb;
                    tri[n++] = a; tri[n++] = lb; tri[n++] = la;
                    tri[n++] = a; tri[n++] = lb; tri[n++] = b;
                    tri[n++] = a; tri[n++] = la; tri[n++] = lb;
                }
            }
            Edge(0, 1, w);
            Edge((d - 1) * w, 1, w);
            Edge(0, w, d);
            Edge(w - 1, w, d);
        }
        return new Mesh($"{t.Name} terrain") { Vertices = verts, Normals = normals, UV = uv, Triangles = tri };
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
        if (e.Weights.Length != n) e.Weights = new byte[n];
        Array.Copy(_alphaBytes, e.Weights, n);
        e.AlphaResolution = res;
        e.AlphaVersion = t.AlphamapVersion;
    }

    /// <summary>
    /// Marks each chunk whose alpha-map texels (all those its bilinear reads can touch) give weight to one layer
    /// only, or to none, which the mixing program shows as the first layer.
    /// </summary>
    private static void ChooseSingleLayers(Entry e, int layers)
    {
        e.SingleBuiltFor = e.ChunkBuilds;
        e.SingleAlphaVersion = e.AlphaVersion;
        e.SingleLayers = layers;
        var h = e.Heights;
        int res = e.AlphaResolution;
        if (h == null || res <= 0 || e.Weights.Length < res * res * 4) return;
        int rx = h.GetLength(1), rz = h.GetLength(0);
        for (int i = 0; i < e.Chunks.Count; i++)
        {
            var c = e.Chunks[i];
            // The chunk's texture coordinates run from x0/(rx-1) to x1/(rx-1); bilinear reads reach half a texel beyond.
            int tx0 = TexelBelow(c.X0, rx, res), tx1 = TexelAbove(c.X1, rx, res);
            int tz0 = TexelBelow(c.Z0, rz, res), tz1 = TexelAbove(c.Z1, rz, res);
            int used = 0;
            for (int y = tz0; y <= tz1; y++)
                for (int x = tx0; x <= tx1; x++)
                {
                    int o = (y * res + x) * 4;
                    for (int l = 0; l < layers; l++)
                        if (e.Weights[o + l] != 0) used |= 1 << l;
                }
            c.Single = used == 0 ? 0 : (used & (used - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(used) : -1;
        }
    }

    private static int TexelBelow(int vertex, int count, int res) =>
        Math.Clamp((int)MathF.Floor(vertex / (float)(count - 1) * res - 0.5f), 0, res - 1);

    private static int TexelAbove(int vertex, int count, int res) =>
        Math.Clamp((int)MathF.Floor(vertex / (float)(count - 1) * res - 0.5f) + 1, 0, res - 1);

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
        _program.Dispose();
        _single.Dispose();
    }
}
