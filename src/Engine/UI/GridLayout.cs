using System.Numerics;

namespace CargoHaul.Engine.UI;

/// <summary>
/// Children in rows of <see cref="Columns"/> cells of one size, filled left to right and then down, <see cref="LayoutGroup.Gap"/>
/// apart both ways (or <see cref="RowGap"/> between rows). The whole block is aligned inside the padding.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cell = new(100, 100);
    private int _columns = 1;
    private float? _rowGap;

    public Vector2 CellSize { get => _cell; set { _cell = value; MarkDirty(); } }
    public int Columns { get => _columns; set { _columns = Math.Max(1, value); MarkDirty(); } }
    /// <summary>Space between rows; <see cref="LayoutGroup.Gap"/> when not set.</summary>
    public float? RowGap { get => _rowGap; set { _rowGap = value; MarkDirty(); } }

    protected override void Place(UiRect inner, IReadOnlyList<RectTransform> children)
    {
        int cols = Math.Min(_columns, children.Count);
        int rows = (children.Count + _columns - 1) / _columns;
        float rowGap = _rowGap ?? Gap;
        float width = cols * _cell.X + (cols - 1) * Gap;
        float height = rows * _cell.Y + (rows - 1) * rowGap;
        float x0 = Aligned(inner.X, inner.Width, width, Horizontal);
        float y0 = Aligned(inner.Y, inner.Height, height, Vertical);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % _columns, row = i / _columns;
            Put(children[i], x0 + col * (_cell.X + Gap), y0 + row * (_cell.Y + rowGap), _cell.X, _cell.Y);
        }
    }
}
