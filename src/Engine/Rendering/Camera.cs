using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Rendering;

/// <summary>A perspective view from its object's transform, looking along +z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Higher draws later (on top).</summary>
    public int Depth { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>Draws the scene's skybox behind everything, else clears to <see cref="BackgroundColor"/>.</summary>
    public bool ClearToSkybox { get; set; } = true;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.3f, 0.45f);

    /// <summary>
    /// Where a world point appears on a screen of <paramref name="screenSize"/> pixels (top-left origin, y down), as the
    /// window draws this camera. <paramref name="inFront"/> is false for a point behind the camera, whose position is then
    /// mirrored through the centre so it still gives the side it lies on.
    /// </summary>
    public System.Numerics.Vector2 WorldToScreen(System.Numerics.Vector3 world, System.Numerics.Vector2 screenSize, out bool inFront)
    {
        var t = Transform;
        var local = System.Numerics.Vector3.Transform(world - t.Position, System.Numerics.Quaternion.Inverse(t.Rotation));
        float w = MathF.Max(screenSize.X, 1f), h = MathF.Max(screenSize.Y, 1f);
        float f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        inFront = local.Z > 1e-3f;
        float z = MathF.Max(MathF.Abs(local.Z), 1e-3f);
        float nx = local.X / z * f / (w / h), ny = local.Y / z * f;
        if (!inFront)
        {
            nx = -nx;
            ny = -ny;
            // Straight behind: push it off the bottom edge so it reads as "turn round".
            if (MathF.Abs(nx) < 1f && MathF.Abs(ny) < 1f) ny = -1e3f;
        }
        return new System.Numerics.Vector2((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h);
    }
}
