using Rl = Raylib_cs;
using Material = CargoHaul.Engine.Rendering.Material;

namespace CargoHaul.Engine.Raylib;

/// <summary>One queued mesh draw: a piece, its local-to-world matrix (row-vector order), its material.</summary>
internal struct DrawItem
{
    public Rl.Mesh Mesh;
    public Matrix4x4 World;
    public Material Material;
    /// <summary>Squared distance from the eye, metres², for ordering see-through surfaces.</summary>
    public float Distance;
}
