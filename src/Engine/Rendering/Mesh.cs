using System.Numerics;

namespace CargoHaul.Engine.Rendering;

/// <summary>Triangles in local space. Faces wind counter-clockwise seen from the front.</summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    /// <summary>Texture coordinates: (0, 0) is the picture's top-left pixel, v grows downwards.</summary>
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; set; }
    /// <summary>Three vertex indices per triangle; (v1 - v0) × (v2 - v0) points out of the front face.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();
    public int Version { get; private set; }
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Call after changing the arrays.</summary>
    public void Apply() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    public override string ToString() => Name;
}
