using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Rendering;

/// <summary>A directional light; the first active one sets the scene's sun from its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
}
