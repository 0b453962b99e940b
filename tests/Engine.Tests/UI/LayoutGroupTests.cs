/*
 * Checks where row, column and grid layouts put their children, and when they do so again.
 * Container builds an engine, a canvas and a box holding the layout under test; Child adds sized
 * children, and AssertRect compares the rects they report. Apart from the resize test no frames
 * are run, so reading a child's rect has to be enough to bring a pending layout up to date.
 * Expected positions are written as the box's corner plus an offset inside it.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.UI;

namespace CargoHaul.Engine.Tests.UI;

public class LayoutGroupTests
{
    // A 400×200 container in the middle of the 1280×720 canvas: its corner is at (440, 260).
    private const float Cx = 440, Cy = 260;

    /// <summary>
    /// The layout is configured while the box is still empty, so children added by the tests arrive
    /// under settings already in force. The input source is returned so that a test can change the
    /// window size later.
    /// </summary>
    private static (GameEngine Engine, ScriptedInput Input, GameObject Box) Container<T>(Action<T> setup) where T : LayoutGroup, new()
    {
        var engine = TestEngine.New();
        var input = new ScriptedInput { ScreenSize = new Vector2(1280, 720) };
        engine.Input.Source = input;
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        var box = new GameObject(engine, "box", canvas);
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        setup(box.AddComponent<T>());
        return (engine, input, box);
    }

    /// <summary>
    /// A LayoutElement is added only for a positive weight or an ignored child. Plain children thus
    /// cover the case where the layout finds no such component and uses SizeDelta alone.
    /// </summary>
    private static RectTransform Child(GameObject parent, float w, float h, float flexible = 0, bool ignore = false)
    {
        var go = new GameObject(parent.Engine, "child " + parent.ChildCount, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        if (flexible > 0 || ignore)
        {
            var e = go.AddComponent<LayoutElement>();
            e.Flexible = flexible;
            e.Ignore = ignore;
        }
        return rt;
    }

    /// <summary>
    /// The tolerance absorbs float rounding, as in canvas widths like 2560 / 1.5.
    /// </summary>
    private static void AssertRect(float x, float y, float w, float h, UiRect r)
    {
        Assert.Equal(x, r.X, 0.01);
        Assert.Equal(y, r.Y, 0.01);
        Assert.Equal(w, r.Width, 0.01);
        Assert.Equal(h, r.Height, 0.01);
    }

    // Three 60×40 children in a row: gap, padding and both alignments decide where the run starts and each child sits.
    [Theory]
    [InlineData(10f, 0f, LayoutAlign.Start, LayoutAlign.Start, 0f, 0f)]
    [InlineData(10f, 20f, LayoutAlign.Start, LayoutAlign.Start, 20f, 20f)]
    [InlineData(10f, 0f, LayoutAlign.Center, LayoutAlign.Center, 100f, 80f)]     // run 200 wide in 400: starts at 100
    [InlineData(0f, 0f, LayoutAlign.Center, LayoutAlign.End, 110f, 160f)]        // run 180 wide
    [InlineData(10f, 20f, LayoutAlign.End, LayoutAlign.End, 180f, 140f)]         // 400 - 20 - 200
    [InlineData(10f, 20f, LayoutAlign.Center, LayoutAlign.Center, 100f, 80f)]    // padding on both sides keeps the centre
    public void A_row_places_children_by_gap_padding_and_alignment(float gap, float padding, LayoutAlign h, LayoutAlign v, float firstX, float y)
    {
        // The run is 3 × 60 + 2 × gap. With gap 10, padding 20 and End on both axes it starts at
        // 400 - 20 - 200 = 180 across and 200 - 20 - 40 = 140 down.
        var (_, _, box) = Container<RowLayout>(l => { l.Gap = gap; l.Padding = UiPadding.All(padding); l.Horizontal = h; l.Vertical = v; });
        var kids = new[] { Child(box, 60, 40), Child(box, 60, 40), Child(box, 60, 40) };
        for (int i = 0; i < kids.Length; i++)
            AssertRect(Cx + firstX + i * (60 + gap), Cy + y, 60, 40, kids[i].GetRect());
    }

    [Theory]
    [InlineData(LayoutAlign.Start, 0f)]
    [InlineData(LayoutAlign.Center, 45f)]   // (200 - 110) / 2
    [InlineData(LayoutAlign.End, 90f)]
    public void A_column_stacks_children_downwards(LayoutAlign v, float firstY)
    {
        // Vertical alignment moves the run of 50 + 10 + 50 as one block, while horizontal
        // alignment centres each child by its own width: (400 - 100) / 2 = 150 and (400 - 200) / 2
        // = 100.
        var (_, _, box) = Container<ColumnLayout>(l => { l.Gap = 10; l.Vertical = v; l.Horizontal = LayoutAlign.Center; });
        var a = Child(box, 100, 50);
        var b = Child(box, 200, 50);
        AssertRect(Cx + 150, Cy + firstY, 100, 50, a.GetRect());
        AssertRect(Cx + 100, Cy + firstY + 60, 200, 50, b.GetRect());
    }

    // Fixed children keep their own length; flexible ones share what is left, by weight.
    [Fact]
    public void A_child_of_fixed_size_keeps_it_while_flexible_ones_share_the_rest()
    {
        var (_, _, box) = Container<RowLayout>(l => { l.Gap = 10; l.Padding = UiPadding.All(10); });
        var label = Child(box, 120, 30);
        var track = Child(box, 1, 14, flexible: 1);
        var value = Child(box, 60, 30);
        // Takes off the padding on both sides, the two fixed widths and the two gaps, which leaves
        // 180. The track's own width of 1 is not counted, since its flexible share replaces it;
        // its height of 14 stays.
        var spare = 400 - 20 - 120 - 60 - 20;
        AssertRect(Cx + 10, Cy + 10, 120, 30, label.GetRect());
        AssertRect(Cx + 140, Cy + 10, spare, 14, track.GetRect());
        AssertRect(Cx + 150 + spare, Cy + 10, 60, 30, value.GetRect());
    }

    [Fact]
    public void An_ignored_child_stays_where_its_anchors_put_it_and_takes_no_turn()
    {
        var (_, _, box) = Container<RowLayout>(l => l.Gap = 10);
        // Added first on purpose: if it took a turn, the gap after it would push the next child 10
        // to the right.
        var back = Child(box, 0, 0, ignore: true);
        back.Stretch();
        var a = Child(box, 50, 50);
        AssertRect(Cx, Cy, 400, 200, back.GetRect());
        AssertRect(Cx, Cy, 50, 50, a.GetRect());
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_centres_the_block()
    {
        var (_, _, box) = Container<GridLayout>(l =>
        {
            l.Columns = 3;
            l.CellSize = new Vector2(80, 40);
            l.Gap = 10;
            l.RowGap = 20;
            l.Horizontal = LayoutAlign.Center;
            l.Vertical = LayoutAlign.Center;
        });
        // The children's 1 × 1 size is overridden by CellSize. Five cells in three columns leave
        // the second row short.
        var cells = Enumerable.Range(0, 5).Select(_ => Child(box, 1, 1)).ToArray();
        // Block 260 × 100 inside 400 × 200.
        AssertRect(Cx + 70, Cy + 50, 80, 40, cells[0].GetRect());
        // Columns step by 80 + 10, so the third is at 70 + 180 = 250. Rows step by 40 + 20, so the
        // second is at 110, and its cells keep to the columns instead of being centred on their
        // own.
        AssertRect(Cx + 250, Cy + 50, 80, 40, cells[2].GetRect());
        AssertRect(Cx + 70, Cy + 110, 80, 40, cells[3].GetRect());
        AssertRect(Cx + 160, Cy + 110, 80, 40, cells[4].GetRect());
    }

    // A container that stretches with the canvas lays its children out again when the window changes size.
    [Fact]
    public void A_canvas_resize_lays_the_children_out_again()
    {
        var (engine, input, box) = Container<RowLayout>(l => { l.Horizontal = LayoutAlign.End; l.Vertical = LayoutAlign.End; l.Padding = UiPadding.All(20); });
        // Replaces the fixed 400×200 placement, so the box and its End-aligned children depend on
        // the canvas size.
        box.GetComponent<RectTransform>()!.Stretch();
        var a = Child(box, 100, 60);
        AssertRect(1280 - 120, 720 - 80, 100, 60, a.GetRect());
        input.ScreenSize = new Vector2(2560, 1080);   // canvas 1706.7 × 720
        // The new window size is picked up by running a frame, after which the child must again
        // sit 20 units in from the right and bottom edges.
        engine.Frames(1);
        AssertRect(2560 / 1.5f - 120, 720 - 80, 100, 60, a.GetRect());
        input.ScreenSize = new Vector2(1024, 768);    // canvas 1280 × 960
        engine.Frames(1);
        AssertRect(1280 - 120, 960 - 80, 100, 60, a.GetRect());
    }

    // A layout right on the canvas object places its children against the whole canvas.
    [Fact]
    public void A_layout_on_the_canvas_itself_uses_the_whole_canvas()
    {
        var engine = TestEngine.New();
        engine.Input.Source = new ScriptedInput { ScreenSize = new Vector2(1280, 720) };
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        // The layout shares its object with the canvas, with no box between, so the child lands at
        // (1280 - 200) / 2 = 540 and 720 - 100 = 620.
        var col = canvas.AddComponent<ColumnLayout>();
        col.Horizontal = LayoutAlign.Center;
        col.Vertical = LayoutAlign.End;
        var a = Child(canvas, 200, 100);
        AssertRect(540, 620, 200, 100, a.GetRect());
    }

    [Fact]
    public void Children_added_or_resized_later_are_laid_out_and_an_empty_container_is_left_alone()
    {
        var (_, _, box) = Container<RowLayout>(l => l.Gap = 10);
        box.GetComponent<LayoutGroup>()!.LayOut();   // nothing to place
        AssertRect(Cx, Cy, 400, 200, box.GetComponent<RectTransform>()!.GetRect());
        var a = Child(box, 50, 50);
        AssertRect(Cx, Cy, 50, 50, a.GetRect());
        var b = Child(box, 50, 50);
        AssertRect(Cx + 60, Cy, 50, 50, b.GetRect());
        a.SizeDelta = new Vector2(100, 50);
        // The size was changed directly, so the group is told to lay out again; b then moves from
        // 60 to 100 + 10 = 110.
        box.GetComponent<LayoutGroup>()!.MarkDirty();
        AssertRect(Cx + 110, Cy, 50, 50, b.GetRect());
        // A hidden child keeps its place, so its neighbours stay put.
        a.GameObject.SetActive(false);
        AssertRect(Cx + 110, Cy, 50, 50, b.GetRect());
    }
}
