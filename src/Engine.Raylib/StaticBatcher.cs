using System.Runtime.CompilerServices;
using CargoHaul.Engine.Rendering;
using Material = CargoHaul.Engine.Rendering.Material;
using Mesh = CargoHaul.Engine.Rendering.Mesh;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Merges the static renderers of the loaded scenes into a few meshes per material, cut by a ground grid so that
/// far patches can be skipped. The set is fingerprinted every frame and merged again when it changes (a level's
/// content switched on, an object removed, a mesh edited).
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Metres of one grid patch: large enough to keep draw calls few, small enough to skip what is behind.</summary>
    public const float CellSize = 96f;

    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<StaticBatch> _batches = new(64);
    private ulong _hash;
    private ulong _builtHash;
    private int _builtCount = -1;

    public List<StaticBatch> Batches => _batches;
    public int Rebuilds { get; private set; }
    public int RendererCount => _renderers.Count;

    public void Begin()
    {
        _renderers.Clear();
        _hash = 14695981039346656037UL;
    }

    public void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        Mix(RuntimeHelpers.GetHashCode(r));
        Mix(RuntimeHelpers.GetHashCode(r.Mesh!));
        Mix(r.Mesh!.Version);
        Mix(RuntimeHelpers.GetHashCode(r.SharedMaterial!));
        Mix(r.Transform.Version);
    }

    /// <summary>Merges again if the set differs from the one last merged; true when it did.</summary>
    public bool End()
    {
        if (_hash == _builtHash && _renderers.Count == _builtCount) return false;
        Rebuild();
        _builtHash = _hash;
        _builtCount = _renderers.Count;
        Rebuilds++;
        return true;
    }

    private void Mix(int v)
    {
        _hash ^= (uint)v;
        _hash *= 1099511628211UL;
    }

    private void Rebuild()
    {
        Unload();
        var groups = new Dictionary<(Material, int, int), List<MeshRenderer>>();
        var order = new List<(Material, int, int)>();
        foreach (var r in _renderers)
        {
            var (min, max) = r.Mesh!.Bounds();
            var c = Vector3.Transform((min + max) * 0.5f, r.Transform.LocalToWorld);
            var key = (r.SharedMaterial!, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        var parts = new List<(Mesh Mesh, Matrix4x4 Transform, Color? Color)>();
        foreach (var key in order)
        {
            parts.Clear();
            int vertices = 0;
            foreach (var r in groups[key])
            {
                var mesh = MeshUpload.Complete(r.Mesh!);
                MeshUpload.Validate(mesh);
                var xf = r.Transform.LocalToWorld;
                foreach (var piece in MeshBuilder.Split(mesh))
                {
                    if (vertices + piece.Vertices.Length > MeshBuilder.MaxVerticesPerPiece) Flush(key.Item1, parts, ref vertices);
                    parts.Add((piece, xf, null));
                    vertices += piece.Vertices.Length;
                }
            }
            Flush(key.Item1, parts, ref vertices);
        }
    }

    private void Flush(Material material, List<(Mesh Mesh, Matrix4x4 Transform, Color? Color)> parts, ref int vertices)
    {
        if (parts.Count == 0) return;
        var merged = MeshBuilder.Combine(parts, material.Name + " (static)");
        parts.Clear();
        vertices = 0;
        if (merged.Triangles.Length < 3) return;
        var (min, max) = merged.Bounds();
        _batches.Add(new StaticBatch
        {
            Material = material,
            Piece = MeshUpload.Upload(merged),
            Center = (min + max) * 0.5f,
            Radius = (max - min).Length() * 0.5f,
        });
    }

    private void Unload()
    {
        for (int i = 0; i < _batches.Count; i++) Raylib_cs.Raylib.UnloadMesh(_batches[i].Piece);
        _batches.Clear();
    }

    public void Dispose() => Unload();
}
