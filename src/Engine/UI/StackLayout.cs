/*
 * Lays children out in one line in two passes: the first sums fixed lengths and flexible weights,
 * the second gives each child its position and size through Put. IsRow picks the axis, so rows and
 * columns share the same arithmetic.
 */
namespace CargoHaul.Engine.UI;

/// <summary>Children one after another along an axis, each at its own length unless it is flexible.</summary>
public abstract class StackLayout : LayoutGroup
{
    private protected abstract bool IsRow { get; }

    protected override void Place(UiRect inner, IReadOnlyList<RectTransform> children)
    {
        bool row = IsRow;
        float room = row ? inner.Width : inner.Height;
        float fixedLength = 0, weights = 0;
        for (int i = 0; i < children.Count; i++)
        {
            float flex = Flex(children[i]);
            if (flex > 0) weights += flex;
            else fixedLength += Main(children[i], row);
        }
        float gaps = Gap * (children.Count - 1);
        // With room 300, Gap 10, a fixed child of 100 and weights 1 and 3, 180 is spare, shared as
        // 45 and 135. If fixed children overfill the room, flexible ones get zero length.
        float spare = MathF.Max(0, room - fixedLength - gaps);
        float total = weights > 0 ? fixedLength + gaps + spare : fixedLength + gaps;
        var mainAlign = row ? Horizontal : Vertical;
        var crossAlign = row ? Vertical : Horizontal;
        float at = Aligned(row ? inner.X : inner.Y, room, total, mainAlign);
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float flex = Flex(c);
            // A positive flex was already added to weights, so this never divides by zero.
            float main = flex > 0 ? spare * flex / weights : Main(c, row);
            float cross = row ? c.SizeDelta.Y : c.SizeDelta.X;
            float crossAt = row ? Aligned(inner.Y, inner.Height, cross, crossAlign) : Aligned(inner.X, inner.Width, cross, crossAlign);
            if (row) Put(c, at, crossAt, main, cross);
            else Put(c, crossAt, at, cross, main);
            at += main + Gap;
        }
    }

    private static float Main(RectTransform c, bool row) => row ? c.SizeDelta.X : c.SizeDelta.Y;

    /// <summary>
    /// A child without a LayoutElement counts as fixed.
    /// </summary>
    private static float Flex(RectTransform c) => c.GetComponent<LayoutElement>()?.Flexible ?? 0;
}
