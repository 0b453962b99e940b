using Jitter2.Collision.Shapes;

namespace CargoHaul.Engine.Physics;

/// <summary>A static mesh collider's physics mesh, built ahead of its body from these arrays at this pose.</summary>
internal sealed class PrebuiltMesh
{
    public PrebuiltMesh(Vector3[] source, int[] triangles, Matrix4x4 toBody)
    {
        Source = source;
        Triangles = triangles;
        ToBody = toBody;
    }

    public Vector3[] Source { get; }
    public int[] Triangles { get; }

    /// <summary>Collider space to body space the vertices were moved by.</summary>
    public Matrix4x4 ToBody { get; }

    /// <summary>Set by the worker that built it.</summary>
    public TriangleMesh? Mesh { get; set; }
}
