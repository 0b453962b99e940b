using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out in reference pixels. The window scales the canvas by the side that limits it,
/// so a 1280×720 layout always fits; the other side grows (a wide window gives a wider canvas, a squarer one a
/// taller canvas) and anchors carry the controls out to the window's edges.
/// A canvas on an object inside another canvas's tree is a layer of its own: it draws and takes clicks by its own
/// <see cref="SortOrder"/> while it keeps its place in the parent's layout.
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultWidth = 1280f;
    public const float DefaultHeight = 720f;

    /// <summary>The smallest canvas the layout is made for, reference pixels.</summary>
    public float ReferenceWidth { get; set; } = DefaultWidth;
    public float ReferenceHeight { get; set; } = DefaultHeight;

    /// <summary>Canvases draw and take clicks in this order, higher on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas's laid-out size in reference pixels for the current window: at least the reference size.</summary>
    public Vector2 Size => UISystem.CanvasSize(GameObject.Engine.Input.ScreenSize, ReferenceWidth, ReferenceHeight);

    /// <summary>True when this canvas sits inside another canvas's tree (a layer of that UI).</summary>
    public bool IsNested
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return true;
            return false;
        }
    }
}
