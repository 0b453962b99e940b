using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>
/// Places the rectangles of its object's children, in child order, inside its own rectangle. Placement is worked out
/// again whenever the rectangle's size changes (the window was resized, so the canvas grew or shrank), a child was
/// added or removed, or a setting changed: nothing to call per frame. A child's size is read from its
/// <see cref="RectTransform.SizeDelta"/>; code that resizes a child later calls <see cref="MarkDirty"/>.
/// Children that are switched off keep their place, so the others do not jump when one hides.
/// </summary>
public abstract class LayoutGroup : Component
{
    private UiPadding _padding;
    private float _gap;
    private LayoutAlign _horizontal, _vertical;
    private bool _dirty = true;
    private Vector2 _laidOutSize;
    private int _laidOutChildren = -1;
    private readonly List<RectTransform> _items = new(8);

    public UiPadding Padding { get => _padding; set { _padding = value; _dirty = true; } }

    /// <summary>Space between neighbouring children, reference pixels.</summary>
    public float Gap { get => _gap; set { _gap = value; _dirty = true; } }

    public LayoutAlign Horizontal { get => _horizontal; set { _horizontal = value; _dirty = true; } }
    public LayoutAlign Vertical { get => _vertical; set { _vertical = value; _dirty = true; } }

    /// <summary>Lays the children out again at the next look (a child's size or order changed).</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Places the children now, for the current size of this object's rectangle.</summary>
    public void LayOut()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        var size = rt != null ? Size(rt.GetRect()) : CanvasSize();
        Arrange(size);
    }

    // Asked by a child before it works out its own rectangle from this one.
    internal void EnsureLaidOut(UiRect own)
    {
        var size = Size(own);
        if (_dirty || size != _laidOutSize || GameObject.ChildCount != _laidOutChildren) Arrange(size);
    }

    private Vector2 CanvasSize() => GameObject.GetComponent<Canvas>()?.Size ?? new Vector2(Canvas.DefaultWidth, Canvas.DefaultHeight);

    private static Vector2 Size(UiRect r) => new(r.Width, r.Height);

    private void Arrange(Vector2 size)
    {
        _dirty = false;
        _laidOutSize = size;
        _laidOutChildren = GameObject.ChildCount;
        _items.Clear();
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            var child = GameObject.GetChild(i);
            if (child.GetComponent<RectTransform>() is not { } rt) continue;
            if (child.GetComponent<LayoutElement>() is { Ignore: true }) continue;
            _items.Add(rt);
        }
        if (_items.Count == 0) return;
        var inner = new UiRect(_padding.Left, _padding.Top, MathF.Max(0, size.X - _padding.Horizontal), MathF.Max(0, size.Y - _padding.Vertical));
        Place(inner, _items);
    }

    /// <summary>Works out where each child goes inside <paramref name="inner"/> (relative to this rectangle's corner) and calls <see cref="Put"/>.</summary>
    protected abstract void Place(UiRect inner, IReadOnlyList<RectTransform> children);

    /// <summary>Pins a child at a position relative to this rectangle's top-left corner, at a size.</summary>
    protected static void Put(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.AnchoredPosition = new Vector2(x, y);
        child.SizeDelta = new Vector2(width, height);
    }

    /// <summary>Where a run of <paramref name="length"/> starts in a space of <paramref name="room"/> that begins at <paramref name="start"/>.</summary>
    protected static float Aligned(float start, float room, float length, LayoutAlign align) => align switch
    {
        LayoutAlign.Center => start + (room - length) / 2f,
        LayoutAlign.End => start + room - length,
        _ => start,
    };
}
