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
}
