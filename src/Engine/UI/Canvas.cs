using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>The root of a UI tree. Laid out at a 1280×720 reference size and scaled uniformly to the window.</summary>
public sealed class Canvas : Component
{
    public const float DefaultWidth = 1280f;
    public const float DefaultHeight = 720f;

    public float ReferenceWidth { get; set; } = DefaultWidth;
    public float ReferenceHeight { get; set; } = DefaultHeight;

    /// <summary>Canvases draw and take clicks in this order, higher on top.</summary>
    public int SortOrder { get; set; }
}
