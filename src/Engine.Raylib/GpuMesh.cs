using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>One mesh on the graphics card: one or more pieces of at most 65 535 vertices, and its local bounds.</summary>
internal sealed class GpuMesh
{
    public readonly List<Rl.Mesh> Pieces = new(1);
    public Vector3 Min;
    public Vector3 Max;
    public int Version;
    public long LastUsed;
    public int Triangles;

    public Vector3 Center => (Min + Max) * 0.5f;
    public float Radius => (Max - Min).Length() * 0.5f;

    public void Unload()
    {
        for (int i = 0; i < Pieces.Count; i++) Rl.Raylib.UnloadMesh(Pieces[i]);
        Pieces.Clear();
    }
}
