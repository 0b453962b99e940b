/*
 * Checks how keys, gamepad and mouse move the focus between buttons, press them, and share the
 * back key with the game. Each test builds a Rig with no pointer present, lays out buttons on its
 * canvas, then sends input through Key or Pad, which run the frames themselves. Results are read
 * from the engine's navigator (focus, ring, hover), from Clicks, where each button adds its name,
 * and from BackWatcher, which stands for game code listening for the back key. Grid supplies the
 * five-button menu that many of the tests start from.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.UI;

namespace CargoHaul.Engine.Tests.UI;

public class UiNavigatorTests
{
    private sealed class BackWatcher : Behaviour
    {
        public int Seen;
        protected internal override void Update()
        {
            // Counts the frames in which game code sees the back key. A press that the UI has used
            // up must not show here, so zero means it was consumed.
            if (Input.BackPressed) Seen++;
        }
    }

    private sealed class Rig
    {
        public readonly GameEngine Engine = TestEngine.New();
        public readonly ScriptedInput Input = new() { PointerPresent = false };
        public readonly List<string> Clicks = new();
        public readonly GameObject Canvas;
        public readonly BackWatcher Back;

        public Rig()
        {
            Engine.Input.Source = Input;
            Canvas = new GameObject(Engine, "canvas");
            Canvas.AddComponent<Canvas>();
            Back = new GameObject(Engine, "back watcher").AddComponent<BackWatcher>();
        }

        public Button Button(string name, float x, float y, float w = 100, float h = 60, GameObject? parent = null)
        {
            var go = new GameObject(Engine, name, parent ?? Canvas);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.AddListener(() => Clicks.Add(name));
            return b;
        }

        public void Key(KeyCode k)
        {
            // Down one frame, up the next: two taps in a row would read as one held key.
            Input.Tap(k);
            Engine.Frames(2);
        }

        public void Pad(GamepadButton b)
        {
            // The pad stays connected after the first call, so later changes to its axes are read
            // as well.
            Input.GamepadConnected = true;
            Input.Hold(b);
            Engine.Frames(1);
            Input.Release(b);
            Engine.Frames(1);
        }

        public string? Focused => Engine.UI.Navigator.Focused?.Name;
    }

    // A menu laid out as two rows: "a b c" and, under b and c, a wide "d" and a small "e".
    private static Rig Grid()
    {
        var rig = new Rig();
        rig.Button("a", 100, 100);
        // With b as the default, the focus has a known starting point, and each expected result in
        // the tests can be traced from there.
        rig.Button("b", 300, 100).IsDefault = true;
        rig.Button("c", 500, 100);
        rig.Button("d", 250, 300, 220);
        rig.Button("e", 560, 320, 40, 40);
        return rig;
    }

    /// <summary>
    /// Arrows stop at the edge, so "LL" stays on a, while Tab goes round: from b through c, d and
    /// e, then back to a on the fourth press. Down from c (centre x 550) picks e (580) over d
    /// (360), the nearer one that way.
    /// </summary>
    [Theory]
    [InlineData("", "b")]
    [InlineData("R", "c")]
    [InlineData("L", "a")]
    [InlineData("LL", "a")]
    [InlineData("D", "d")]
    [InlineData("RD", "e")]
    [InlineData("DU", "b")]
    [InlineData("DR", "e")]
    [InlineData("T", "c")]
    [InlineData("TTT", "e")]
    [InlineData("TTTT", "a")]
    public void Arrows_and_tab_move_the_focus_from_the_obvious_button_to_the_nearest_one_that_way(string moves, string expected)
    {
        var rig = Grid();
        // The first key shows the focus where it starts; it moves from the next key on.
        rig.Key(KeyCode.DownArrow);
        Assert.Equal("b", rig.Focused);
        Assert.True(rig.Engine.UI.Navigator.FocusVisible);
        foreach (var m in moves)
            rig.Key(m switch { 'R' => KeyCode.RightArrow, 'L' => KeyCode.LeftArrow, 'U' => KeyCode.UpArrow, 'D' => KeyCode.DownArrow, _ => KeyCode.Tab });
        Assert.Equal(expected, rig.Focused);
        // Return presses whatever has the focus, so the click list confirms that the focused
        // button is also the one that acts.
        rig.Key(KeyCode.Return);
        Assert.Equal(new[] { expected }, rig.Clicks);
    }

    [Theory]
    // The left stick past half way moves like the d-pad: once when pushed (b to c), on again after the repeat delay (c to e).
    [InlineData(1f, 0f, 0.1f, "c")]
    [InlineData(-1f, 0f, 0.1f, "a")]
    [InlineData(0f, 0.9f, 0.1f, "d")]
    [InlineData(0.4f, 0f, 0.1f, "b")]
    [InlineData(-1f, 0f, UiNavigator.RepeatDelay + 0.05f, "a")]
    [InlineData(1f, 0f, UiNavigator.RepeatDelay + 0.05f, "e")]
    public void The_pads_stick_moves_the_focus(float x, float y, float seconds, string expected)
    {
        var rig = Grid();
        // The first press just shows the focus on b, and up from there finds nothing above the top
        // row. The stick therefore starts from b with the pad connected.
        rig.Pad(GamepadButton.DpadDown);
        rig.Pad(GamepadButton.DpadUp);
        Assert.Equal("b", rig.Focused);
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftX] = x;
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftY] = y;
        // Seconds become frames at 60 a second, rounded up so that the stick is not let go before
        // the time is over.
        rig.Engine.Frames((int)MathF.Ceiling(seconds * 60f));
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 0f;
        rig.Input.GamepadAxes[(int)GamepadAxis.LeftY] = 0f;
        rig.Engine.Frames(1);
        Assert.Equal(expected, rig.Focused);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    public void A_panel_that_closes_hands_the_focus_back_to_the_button_that_opened_it(KeyCode close)
    {
        var rig = Grid();
        // A panel over the whole menu, with its own obvious button and way back.
        var panel = new GameObject(rig.Engine, "panel", rig.Canvas);
        panel.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(1280, 720), Vector2.Zero);
        panel.AddComponent<Image>();
        var ok = rig.Button("ok", 600, 400, parent: panel);
        // Being both default and cancel lets either key close the panel: Return through the focus,
        // Escape through the way back.
        ok.IsDefault = ok.IsCancel = true;
        ok.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
        // The focus is put on c while the panel is hidden, because c is what must be remembered
        // when the panel opens over the menu.
        rig.Engine.UI.Navigator.Focus(rig.Canvas.FindChild("c")!.GetComponent<Button>());
        rig.Engine.Frames(1);

        panel.SetActive(true);
        rig.Engine.Frames(15);
        Assert.Equal("ok", rig.Focused);
        rig.Key(close);
        rig.Engine.Frames(15);

        Assert.False(panel.ActiveSelf);
        Assert.Equal("c", rig.Focused);
    }

    [Fact]
    public void Enter_presses_the_obvious_button_before_any_focus_was_shown_and_the_pad_works_the_same()
    {
        var rig = Grid();
        // Return acts on the default button at once, unlike an arrow, whose first press just shows
        // the focus. After it, a single step right already reaches c, so Return counted as that
        // first key.
        rig.Key(KeyCode.Return);
        Assert.Equal(new[] { "b" }, rig.Clicks);
        rig.Pad(GamepadButton.DpadRight);
        rig.Pad(GamepadButton.South);
        Assert.Equal(new[] { "b", "c" }, rig.Clicks);

        // Alt+Enter switches the window to full screen; it presses nothing.
        rig.Input.Hold(KeyCode.LeftAlt);
        rig.Key(KeyCode.Return);
        rig.Input.Release(KeyCode.LeftAlt);
        Assert.Equal(new[] { "b", "c" }, rig.Clicks);
    }

    [Fact]
    public void Buttons_under_a_dialog_and_below_a_no_navigation_mark_cannot_take_the_focus()
    {
        var rig = new Rig();
        var hud = new GameObject(rig.Engine, "hud", rig.Canvas);
        hud.AddComponent<RectTransform>().Stretch();
        hud.AddComponent<NoNavigation>();
        rig.Button("pedal", 20, 600, parent: hud);
        rig.Button("menu", 100, 100);
        // Added last and stretched over the canvas, the image covers "menu". "ok" is its child, so
        // it stays reachable.
        var dim = new GameObject(rig.Engine, "dim", rig.Canvas);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<Image>();
        rig.Button("ok", 600, 400, parent: dim);
        rig.Key(KeyCode.UpArrow);
        Assert.Equal("ok", rig.Focused);
        // "menu" lies up and to the left of "ok", "pedal" down and to the left, so these three
        // keys would each find a target if covered or marked buttons counted.
        rig.Key(KeyCode.LeftArrow);
        rig.Key(KeyCode.UpArrow);
        rig.Key(KeyCode.DownArrow);
        Assert.Equal("ok", rig.Focused);

        // The dialog closes: the focus moves on to what is left, never to the driving controls.
        dim.SetActive(false);
        rig.Engine.Frames(20);
        Assert.Equal("menu", rig.Focused);
        // "pedal" is straight below "menu" and nothing covers it now, so the mark on its parent is
        // what holds the focus back.
        rig.Key(KeyCode.DownArrow);
        Assert.Equal("menu", rig.Focused);
    }

    [Fact]
    public void The_back_key_presses_a_panels_way_back_and_nothing_else_sees_it()
    {
        var rig = Grid();
        rig.Button("back", 20, 20, 60, 60).IsCancel = true;
        rig.Key(KeyCode.Escape);
        Assert.Equal(new[] { "back" }, rig.Clicks);
        Assert.Equal(0, rig.Back.Seen);
    }

    [Fact]
    public void Without_a_way_back_on_screen_the_back_key_and_the_pads_back_button_reach_the_game()
    {
        // None of Grid's buttons is a cancel button, so the UI has no use for the back key and
        // passes it on. While there are buttons to press, East counts as back too.
        var rig = Grid();
        rig.Key(KeyCode.Escape);
        Assert.Equal(1, rig.Back.Seen);
        rig.Pad(GamepadButton.East);
        Assert.Equal(2, rig.Back.Seen);
        rig.Pad(GamepadButton.Start);
        Assert.Equal(3, rig.Back.Seen);
        Assert.Empty(rig.Clicks);
    }

    [Fact]
    public void With_nothing_to_press_the_pads_east_button_is_left_to_driving_and_start_is_the_back_key()
    {
        var rig = new Rig();
        rig.Pad(GamepadButton.East);
        Assert.Equal(0, rig.Back.Seen);
        rig.Pad(GamepadButton.Start);
        Assert.Equal(1, rig.Back.Seen);
    }

    [Fact]
    public void The_mouse_hides_the_focus_ring_and_hovers_the_button_under_it()
    {
        var rig = Grid();
        // This first key shows the ring on b without moving, which is why the last check expects b
        // and not c: after the mouse has hidden the ring, a key again just brings it back.
        rig.Key(KeyCode.RightArrow);
        Assert.True(rig.Engine.UI.Navigator.FocusVisible);
        // The pointer coming into the window is not yet the player using it; moving it is.
        rig.Input.PointerPresent = true;
        rig.Input.PointerPosition = new Vector2(700, 600);
        rig.Engine.Frames(1);
        Assert.True(rig.Engine.UI.Navigator.FocusVisible);
        rig.Input.PointerPosition = new Vector2(130, 120);
        rig.Engine.Frames(1);
        Assert.False(rig.Engine.UI.Navigator.FocusVisible);
        Assert.Equal("a", rig.Engine.UI.Navigator.Hovered?.Name);
        Assert.True(rig.Engine.UI.Navigator.Hovered!.IsHovered);
        rig.Input.PointerPosition = new Vector2(5, 5);
        rig.Engine.Frames(1);
        Assert.Null(rig.Engine.UI.Navigator.Hovered);
        // Keys again: the ring comes back where it was.
        rig.Key(KeyCode.RightArrow);
        Assert.True(rig.Engine.UI.Navigator.FocusVisible);
        Assert.Equal("b", rig.Focused);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_for_its_value_and_commits_each_step()
    {
        var rig = new Rig();
        var b = rig.Button("slider", 300, 300, 400, 40);
        var slider = b.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.Step = 5;
        slider.Value = 50;
        var committed = new List<float>();
        // Subscribed after the starting value is set, so the list holds just the steps made by
        // keys: 50 to 55, to 60, and back to 55.
        slider.ValueCommitted += committed.Add;
        rig.Button("below", 300, 420);
        // With no default button the focus starts on the slider, and this key is spent on showing
        // it. Up and down keep moving the focus; left and right change the value.
        rig.Key(KeyCode.UpArrow);
        Assert.Equal("slider", rig.Focused);
        rig.Key(KeyCode.RightArrow);
        rig.Key(KeyCode.RightArrow);
        rig.Key(KeyCode.LeftArrow);
        Assert.Equal(55f, slider.Value);
        Assert.Equal(new[] { 55f, 60f, 55f }, committed);
        rig.Key(KeyCode.DownArrow);
        Assert.Equal("below", rig.Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        var rig = new Rig();
        for (int i = 0; i < 6; i++) rig.Button("b" + i, 50 + i * 150, 300);
        rig.Key(KeyCode.RightArrow);
        Assert.Equal("b0", rig.Focused);
        rig.Input.Hold(KeyCode.RightArrow);
        rig.Engine.Frames(1);
        Assert.Equal("b1", rig.Focused);
        // Under the repeat delay nothing more; then one step per interval.
        rig.Engine.Frames((int)(UiNavigator.RepeatDelay * 60) - 3);
        Assert.Equal("b1", rig.Focused);
        // The key has now been down three frames longer than the delay and one interval together:
        // enough for the step to b2 after the delay and the one to b3 after the interval, but not
        // for another.
        rig.Engine.Frames(4 + (int)(UiNavigator.RepeatInterval * 60) + 1);
        Assert.Equal("b3", rig.Focused);
        rig.Input.Release(KeyCode.RightArrow);
    }
}
