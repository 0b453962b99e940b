namespace CargoHaul.Engine.Raylib;

/// <summary>The light, fog and eye of the frame being drawn, shared by every scene shader.</summary>
internal struct FrameLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
    /// <summary>Fog start in metres and 1 / (end - start).</summary>
    public Vector2 FogRange;
    public Vector3 FogColor;
}
