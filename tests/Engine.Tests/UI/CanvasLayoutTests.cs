/*
 * Checks how the UI maps a window onto its 1280×720 reference canvas, and how presses find their
 * way back to controls. Layout works in canvas units while the pointer works in screen pixels, so
 * the tests compare rects in canvas space and convert them before clicking. The nested case adds
 * layering: sort order decides who takes a press, while the parent still decides position.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.UI;

namespace CargoHaul.Engine.Tests.UI;

public class CanvasLayoutTests
{
    // The 1280×720 layout always fits: the limiting side sets the scale, the other side gains canvas room.
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1.0)]
    [InlineData(1024, 600, 1280, 750, 0.8)]
    [InlineData(1024, 768, 1280, 960, 0.8)]
    [InlineData(2560, 1080, 2560 / 1.5, 720, 1.5)]
    [InlineData(3840, 2160, 1280, 720, 3.0)]
    [InlineData(640, 360, 1280, 720, 0.5)]
    [InlineData(0, 0, 1280, 720, 1.0)]
    public void The_canvas_fills_the_window_and_is_never_smaller_than_its_reference(int w, int h, double canvasW, double canvasH, double scale)
    {
        // The scale is the smaller of w/1280 and h/720, and the canvas is the window divided by
        // it. For 1024×600 that is min(0.8, 0.833) = 0.8, giving 1280×750. An empty window falls
        // back to scale 1 and the reference size.
        var size = UISystem.CanvasSize(new Vector2(w, h));
        Assert.Equal(canvasW, size.X, 0.01);
        Assert.Equal(canvasH, size.Y, 0.01);
        Assert.Equal(scale, UISystem.Scale(new Vector2(w, h)), 0.0001);
    }

    [Fact]
    public void Anchors_carry_controls_to_the_edges_and_a_press_lands_on_them()
    {
        var engine = TestEngine.New();
        var input = new ScriptedInput { ScreenSize = new Vector2(2560, 1080) };
        engine.Input.Source = input;
        var canvas = new GameObject(engine, "canvas");
        canvas.AddComponent<Canvas>();
        var corner = new GameObject(engine, "corner", canvas);
        // With no pivot given, the anchor point serves as the pivot too, so the control's own
        // bottom right corner sits 20 units in from the canvas corner. Its left edge is therefore
        // 20 + 100 units from the right, its top 20 + 50 from the bottom.
        corner.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        corner.AddComponent<Image>();
        int clicks = 0;
        corner.AddComponent<Button>().AddListener(() => clicks++);
        engine.Frames(1);

        var r = corner.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(2560 / 1.5 - 120, r.X, 0.01);
        Assert.Equal(720 - 70, r.Y, 0.01);
        var onScreen = engine.UI.CanvasToScreen(r);
        // The 20 unit margin becomes 30 pixels at scale 1.5.
        Assert.Equal(2560 - 30, onScreen.Right, 0.01);
        input.Click(onScreen.Center);
        engine.Frames(2);
        Assert.Equal(1, clicks);
    }

    // A dialog that is a canvas of its own draws and takes presses above a higher layer that its parent canvas lies under.
    [Fact]
    public void A_nested_canvas_is_a_layer_of_its_own_and_keeps_its_place_in_the_layout()
    {
        var engine = TestEngine.New();
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var screen = new GameObject(engine, "screen");
        screen.AddComponent<Canvas>().SortOrder = 0;
        var banner = new GameObject(engine, "banner");
        banner.AddComponent<Canvas>().SortOrder = 900;
        var strip = new GameObject(engine, "strip", banner);
        // Centred on 1280, the strip covers x 390 to 890 and y 0 to 200, so it lies over both
        // points tested below.
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(500, 200));
        strip.AddComponent<Image>();

        var dialog = new GameObject(engine, "dialog", screen);
        dialog.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 300));
        dialog.AddComponent<Canvas>().SortOrder = 910;
        var ok = new GameObject(engine, "ok", dialog);
        ok.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(200, 60));
        ok.AddComponent<Image>();
        int clicks = 0;
        ok.AddComponent<Button>().AddListener(() => clicks++);
        var under = new GameObject(engine, "under", screen);
        under.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(100, 40));
        under.AddComponent<Image>();
        under.AddComponent<Button>();

        var order = engine.UI.CollectCanvases().Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "screen", "banner", "dialog" }, order);
        Assert.True(dialog.GetComponent<Canvas>()!.IsNested);
        // Laid out inside its parent as before: 20 px from the top, centred.
        Assert.Equal(new UiRect(540, 20, 200, 60), ok.GetComponent<RectTransform>()!.GetRect());
        // The strip (900) and the button (910) both cover this point, and the dialog's own sort
        // order wins although its parent canvas has 0.
        Assert.Same(ok.GetComponent<Button>(), engine.UI.HitTest(new Vector2(640, 50), out _));
        // The parent canvas's own button stays under the banner.
        Assert.Null(engine.UI.HitTest(new Vector2(640, 120), out var blocker));
        // The dialog's rect reaches this point as well, but it carries no image, so the press
        // falls through to the strip, which blocks the button named under.
        Assert.Equal("strip", blocker!.Name);

        input.Click(new Vector2(640, 50));
        engine.Frames(2);
        Assert.Equal(1, clicks);
    }
}
