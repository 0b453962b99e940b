using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.UI;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A string drawn in its rectangle.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    /// <summary>Reference pixels.</summary>
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Enabled { get; set; } = true;
    /// <summary>Wraps at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
}
