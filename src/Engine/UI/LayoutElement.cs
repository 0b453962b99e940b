using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>How a child takes part in its parent's layout. A child without one keeps the size it was given and takes its turn.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout leaves this child where its own anchors put it (a background, a badge over the others).</summary>
    public bool Ignore { get; set; }

    /// <summary>Share of the room a row or column has left over; 0 keeps the child's own length.</summary>
    public float Flexible { get; set; }
}
