using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.UI;

/// <summary>A picture or a plain colour filling its rectangle.</summary>
public sealed class Image : Component
{
    /// <summary>The picture; none draws <see cref="Color"/> alone.</summary>
    public Texture2D? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Blocks clicks to whatever lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool Enabled { get; set; } = true;
    /// <summary>Corner rounding, reference pixels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Turn of a picture about its rectangle's centre, degrees clockwise on screen (pictures without rounded corners).</summary>
    public float Rotation { get; set; }
}
