using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;
using Material = CargoHaul.Engine.Rendering.Material;

namespace CargoHaul.Engine.Raylib;

/// <summary>Static renderers of one material in one patch of ground, merged into one drawable piece.</summary>
internal struct StaticBatch
{
    public Material Material;
    public Rl.Mesh Piece;
    public Vector3 Center;
    public float Radius;
}
