namespace CargoHaul.Engine.Rendering;

/// <summary>Grows the arrays of a mesh while a builder adds vertices and faces.</summary>
internal sealed class MeshWriter
{
    public readonly List<Vector3> Positions;
    public readonly List<Vector3> Normals;
    public readonly List<Vector2> Uvs;
    public readonly List<int> Indices;

    public MeshWriter(int vertexCapacity = 64, int indexCapacity = 96)
    {
        Positions = new List<Vector3>(vertexCapacity);
        Normals = new List<Vector3>(vertexCapacity);
        Uvs = new List<Vector2>(vertexCapacity);
        Indices = new List<int>(indexCapacity);
    }

    public int VertexCount => Positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles over four corners given bottom-left, bottom-right, top-right, top-left as seen from the front.</summary>
    public void Quad(int bottomLeft, int bottomRight, int topRight, int topLeft)
    {
        Triangle(bottomLeft, topLeft, topRight);
        Triangle(bottomLeft, topRight, bottomRight);
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>, <paramref name="up"/> its upward edge direction
    /// (both unit length and perpendicular), half sizes along its right and up directions.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        // Right as seen from in front of the face: with this choice (up × right) is the outward normal.
        var right = Vector3.Cross(normal, up) * halfWidth;
        var u = up * halfHeight;
        int bl = Add(center - right - u, normal, new Vector2(0, 1));
        int br = Add(center + right - u, normal, new Vector2(1, 1));
        int tr = Add(center + right + u, normal, new Vector2(1, 0));
        int tl = Add(center - right + u, normal, new Vector2(0, 0));
        Quad(bl, br, tr, tl);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = Positions.ToArray(),
            Normals = Normals.ToArray(),
            UV = Uvs.ToArray(),
            Triangles = Indices.ToArray(),
        };
        m.Apply();
        return m;
    }
}
