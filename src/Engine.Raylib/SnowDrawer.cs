/*
 * Draws falling snow from a cached mesh per particle system, whose vertices hold only random seeds
 * and quad corners. Draw picks the flake count, builds or reuses the mesh, sets the uniforms and
 * issues the draw call; the vertex shader does the movement. Each drawn entry is stamped with the
 * frame number, and Sweep unloads the entries whose stamp is too old. Sweep and Draw must
 * therefore be given numbers from the same frame counter.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>Snow as one draw call per particle system: camera-facing flakes placed and moved wholly in the shader.</summary>
internal sealed unsafe class SnowDrawer : IDisposable
{
    /// <summary>Four vertices a flake: one 16-bit mesh holds this many.</summary>
    public const int MaxFlakes = 16383;

    private sealed class Entry
    {
        public Rl.Mesh Mesh;
        /// <summary>
        /// Flakes in Mesh; 0 means nothing has been uploaded yet.
        /// </summary>
        public int Count;
        public long LastUsed;
    }

    private readonly Dictionary<ParticleSystem, Entry> _entries = new();
    private readonly List<ParticleSystem> _scratch = new(64);
    private readonly ShaderProgram _program;
    private Rl.Material _material;
    private readonly int _camPos, _camRight, _camUp, _extents, _fall, _time, _size;
    private readonly Log _log;
    /// <summary>
    /// One flag for the whole drawer, so only the first oversized system is logged.
    /// </summary>
    private bool _warned;

    public SnowDrawer(Log log)
    {
        _log = log;
        _program = new ShaderProgram(ShaderSources.SnowVertex, ShaderSources.SnowFragment, "snow");
        _material = Rl.Raylib.LoadMaterialDefault();
        // DrawMesh takes its shader from the material, so this is what makes the uniforms set on
        // _program apply.
        _material.Shader = _program.Shader;
        _camPos = _program.Loc("camPos");
        _camRight = _program.Loc("camRight");
        _camUp = _program.Loc("camUp");
        _extents = _program.Loc("extents");
        _fall = _program.Loc("fall");
        _time = _program.Loc("time");
        _size = _program.Loc("size");
    }

    /// <summary>Draws the flakes of a playing system around the camera, <paramref name="density"/> (0 to 1) of them;
    /// returns the triangles drawn (0 when none).</summary>
    public int Draw(ParticleSystem ps, float density, Vector3 camPos, Vector3 camRight, Vector3 camUp, double seconds, long frame)
    {
        // The cap comes before the density: 20000 particles at 0.5 give 16383 * 0.5, cut down to
        // 8191 flakes.
        int count = (int)(Math.Clamp(ps.MaxParticles, 0, MaxFlakes) * Math.Clamp(density, 0f, 1f));
        if (ps.MaxParticles > MaxFlakes && !_warned)
        {
            _warned = true;
            _log.Error($"Particle system '{ps.Name}' asks for {ps.MaxParticles} particles; {MaxFlakes} are drawn.");
        }
        // Leaves before the stamp below, so a system at zero density ages and its mesh can be
        // swept.
        if (count == 0) return 0;
        if (!_entries.TryGetValue(ps, out var e))
        {
            e = new Entry();
            _entries.Add(ps, e);
        }
        // The mesh depends on the count alone; size, colour, extents and speed are uniforms or
        // material values and change without a new upload.
        if (e.Count != count)
        {
            if (e.Count > 0) Rl.Raylib.UnloadMesh(e.Mesh);
            e.Mesh = MeshUpload.Upload(BuildFlakes(count));
            e.Count = count;
        }
        e.LastUsed = frame;

        // The shader divides by the extents and wraps by twice their size, so they must stay above
        // zero.
        var ext = Vector3.Max(ps.Extents, new Vector3(0.5f));
        _program.Set(_camPos, camPos);
        _program.Set(_camRight, camRight);
        _program.Set(_camUp, camUp);
        _program.Set(_extents, ext);
        // Wrapped on the CPU in double so the shader's floats keep their precision in long sessions.
        _program.Set(_fall, (float)(seconds * ps.FallSpeed % (ext.Y * 2 * 4)));
        // Both sways end on whole turns at 20 pi seconds (about 63): 0.7 * 20 pi is 7 turns and
        // 0.5 * 20 pi is 5, so the wrap causes no jump.
        _program.Set(_time, (float)(seconds % (Math.PI * 20)));
        _program.Set(_size, Math.Max(ps.Size, 0.001f));
        _material.Maps[0].Color = RlConvert.ToRl(ps.Color);

        Rl.Rlgl.DisableBackfaceCulling();
        // Flakes are still hidden by nearer scenery but write no depth, so a soft edge can't block
        // a flake drawn later behind it.
        Rl.Rlgl.DisableDepthMask();
        // Identity, because the shader already works out world positions from camPos.
        Rl.Raylib.DrawMesh(e.Mesh, _material, Matrix4x4.Identity);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        return count * 2;
    }

    private static Mesh BuildFlakes(int count)
    {
        // The fixed seed gives the same flakes on every build, so a change of count adds or drops
        // flakes at the end and leaves the others in place.
        var rng = new Random(1234);
        var v = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        var tri = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            var seed = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            // All four corners share one seed; the shader pushes them apart by the UV, from -1 to
            // 1, times the size.
            for (int k = 0; k < 4; k++) v[i * 4 + k] = seed;
            uv[i * 4] = new Vector2(-1, -1);
            uv[i * 4 + 1] = new Vector2(1, -1);
            uv[i * 4 + 2] = new Vector2(1, 1);
            uv[i * 4 + 3] = new Vector2(-1, 1);
            int b = i * 4;
            // Two triangles share the diagonal: flake 1 starts at vertex 4 and gives 4, 5, 6 and
            // 4, 6, 7.
            tri[i * 6] = b; tri[i * 6 + 1] = b + 1; tri[i * 6 + 2] = b + 2;
            tri[i * 6 + 3] = b; tri[i * 6 + 4] = b + 2; tri[i * 6 + 5] = b + 3;
        }
        return new Mesh("Snow flakes") { Vertices = v, Normals = new Vector3[v.Length], UV = uv, Triangles = tri };
    }

    /// <summary>
    /// Entries last drawn exactly at olderThan are kept. Keys are gathered first so the dictionary
    /// isn't changed while it is enumerated.
    /// </summary>
    public void Sweep(long olderThan)
    {
        _scratch.Clear();
        foreach (var (p, e) in _entries)
            if (e.LastUsed < olderThan) _scratch.Add(p);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Rl.Raylib.UnloadMesh(_entries[_scratch[i]].Mesh);
            _entries.Remove(_scratch[i]);
        }
        // Drops the references, so the list doesn't keep removed systems alive.
        _scratch.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Rl.Raylib.UnloadMesh(e.Mesh);
        _entries.Clear();
        // Only the map array is freed here: UnloadMaterial would also unload the shader, which
        // _program owns.
        Rl.Raylib.MemFree(_material.Maps);
        _program.Dispose();
    }
}
