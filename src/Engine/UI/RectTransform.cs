using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>A rectangle within its parent's rectangle (the canvas at the root), in reference pixels of the canvas.
/// UI coordinates run from the top-left corner, y down. Anchors and pivot are fractions of the parent's size.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in canvas reference pixels: x, y of the top-left corner, width, height.</summary>
    public UiRect GetRect()
    {
        var parent = ParentRect();
        var aMin = new Vector2(parent.X, parent.Y) + AnchorMin * new Vector2(parent.Width, parent.Height);
        var aMax = new Vector2(parent.X, parent.Y) + AnchorMax * new Vector2(parent.Width, parent.Height);
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    private UiRect ParentRect()
    {
        for (var p = GameObject.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.GetRect();
                // A parent that lays its children out places this one before its rectangle is read.
                if (p == GameObject.Parent && p.GetComponent<LayoutGroup>() is { } group) group.EnsureLaidOut(r);
                return r;
            }
            if (p.GetComponent<Canvas>() is { } c)
            {
                var r = Whole(c);
                if (p == GameObject.Parent && p.GetComponent<LayoutGroup>() is { } group) group.EnsureLaidOut(r);
                return r;
            }
        }
        var canvas = GameObject.GetComponent<Canvas>();
        return canvas != null ? Whole(canvas) : new UiRect(0, 0, Canvas.DefaultWidth, Canvas.DefaultHeight);
    }

    private static UiRect Whole(Canvas c)
    {
        var size = c.Size;
        return new UiRect(0, 0, size.X, size.Y);
    }

    /// <summary>Fills the parent, inset by a margin.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>A fixed size at an anchor point of the parent (0..1 each), offset in reference pixels.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }
}

/// <summary>A rectangle in canvas reference pixels, top-left origin.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public bool Overlaps(UiRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>True when <paramref name="inner"/> lies wholly inside this rectangle.</summary>
    public bool Encloses(UiRect inner) => inner.X >= X && inner.Y >= Y && inner.Right <= Right && inner.Bottom <= Bottom;
}
