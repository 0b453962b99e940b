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

    /// <summary>The worker building it ahead of the queue's turn, when one was started as the collider got its arrays.</summary>
    public Task<TriangleMesh>? Pending { get; init; }

    /// <summary>True when it was built from exactly these arrays at this pose.</summary>
    public bool Matches(Vector3[] source, int[] triangles, in Matrix4x4 toBody) =>
        ReferenceEquals(Source, source) && ReferenceEquals(Triangles, triangles) && ToBody == toBody;

    /// <summary>The built mesh, waiting for the worker if it is still at it; null when it failed (the caller builds it and sees why).</summary>
    public TriangleMesh? Take()
    {
        if (Mesh != null) return Mesh;
        if (Pending == null) return null;
        try { return Pending.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException) { return null; }
    }
}
