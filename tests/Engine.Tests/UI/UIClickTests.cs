/*
 * Feeds scripted input into an engine, frame by frame, to check which button takes a click, a hold
 * or a touch. Each test builds its own Rig, which holds the engine, the input source, a canvas and
 * the Clicks list. A button made by Element adds its name to that list when clicked. A test
 * changes the input or the layout, usually runs frames so that the UI reads it, then compares
 * Clicks or the button's held state.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.UI;

namespace CargoHaul.Engine.Tests.UI;

public class UIClickTests
{
    private sealed class Rig
    {
        public readonly GameEngine Engine = TestEngine.New();
        public readonly ScriptedInput Input = new();
        public readonly List<string> Clicks = new();
        public readonly GameObject Canvas;

        public Rig()
        {
            Engine.Input.Source = Input;
            Canvas = NewCanvas(0);
        }

        public GameObject NewCanvas(int sortOrder)
        {
            var go = new GameObject(Engine, "canvas" + sortOrder);
            go.AddComponent<Canvas>().SortOrder = sortOrder;
            return go;
        }

        /// <summary>A rectangle at (x, y) of the canvas, top-left origin, with an image and, unless told, a button.</summary>
        public GameObject Element(string name, float x, float y, float w, float h, GameObject? parent = null, bool button = true)
        {
            var go = new GameObject(Engine, name, parent ?? Canvas);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
            go.AddComponent<Image>();
            if (button) go.AddComponent<Button>().AddListener(() => Clicks.Add(name));
            return go;
        }

        public void Click(float x, float y)
        {
            Input.Click(new Vector2(x, y));
            Engine.Frames(2);
        }
    }

    // A layout change made to the lower button "under", the upper one "over", or a cover, and who takes a click
    // in the middle where they overlap.
    [Theory]
    [InlineData("none", "over")]
    [InlineData("over hidden", "under")]
    [InlineData("over not interactable", "")]
    [InlineData("over button disabled", "")]
    [InlineData("cover image", "")]
    [InlineData("cover image not a target", "over")]
    [InlineData("cover image off", "over")]
    [InlineData("cover without image", "over")]
    [InlineData("icon inside over", "over")]
    [InlineData("higher canvas", "top")]
    [InlineData("lower canvas later in the tree", "over")]
    public void Only_the_topmost_active_interactable_button_takes_a_click(string change, string clicked)
    {
        // "under" spans x 100 to 300 and y 100 to 200, "over" x 150 to 350 and y 120 to 220. The
        // click at (200, 150) is inside both, so the change alone decides who gets it.
        var rig = new Rig();
        rig.Element("under", 100, 100, 200, 100);
        var over = rig.Element("over", 150, 120, 200, 100);
        switch (change)
        {
            case "over hidden": over.SetActive(false); break;
            // A button that cannot be pressed still blocks: the expected result is no click at
            // all, not one that falls through to "under".
            case "over not interactable": over.GetComponent<Button>()!.Interactable = false; break;
            case "over button disabled": over.GetComponent<Button>()!.Enabled = false; break;
            case "cover image": rig.Element("cover", 0, 0, 1280, 720, button: false); break;
            case "cover image not a target": rig.Element("cover", 0, 0, 1280, 720, button: false).GetComponent<Image>()!.RaycastTarget = false; break;
            case "cover image off": rig.Element("cover", 0, 0, 1280, 720, button: false).GetComponent<Image>()!.Enabled = false; break;
            case "cover without image":
                var bare = new GameObject(rig.Engine, "bare", rig.Canvas);
                bare.AddComponent<RectTransform>().Stretch();
                break;
            // The icon lies over the click point but has no button of its own, so the click has to
            // count for its parent "over".
            case "icon inside over": rig.Element("icon", 0, 0, 300, 200, parent: over, button: false); break;
            case "higher canvas": rig.Element("top", 0, 0, 1280, 720, parent: rig.NewCanvas(5)); break;
            // Made last yet sorted at -1: sort order outranks creation order.
            case "lower canvas later in the tree": rig.Element("low", 0, 0, 1280, 720, parent: rig.NewCanvas(-1)); break;
        }

        rig.Click(200, 150);

        // Joining checks the count as well as the name: no click gives an empty string, and a
        // click taken by two buttons would give two names.
        Assert.Equal(clicked, string.Join(" ", rig.Clicks));
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var rig = new Rig();
        rig.Element("left", 0, 0, 100, 100);
        rig.Element("right", 200, 0, 100, 100);

        rig.Input.PointerDown(new Vector2(50, 50));
        rig.Engine.Frames(1);
        // A second PointerDown without a PointerUp moves the held pointer, here from "left" to
        // "right". The release lands on a button that was not pressed, so neither one clicks.
        rig.Input.PointerDown(new Vector2(250, 50));
        rig.Engine.Frames(1);
        rig.Input.PointerUp();
        rig.Engine.Frames(1);
        Assert.Empty(rig.Clicks);

        rig.Input.PointerDown(new Vector2(50, 50));
        rig.Engine.Frames(1);
        // Leaving the button does not cancel the press: the pointer goes to empty space, comes
        // back to (60, 40) and is released there, which is a click on "left".
        rig.Input.PointerDown(new Vector2(500, 500));
        rig.Engine.Frames(1);
        rig.Input.PointerDown(new Vector2(60, 40));
        rig.Engine.Frames(1);
        rig.Input.PointerUp();
        rig.Engine.Frames(1);
        Assert.Equal(new[] { "left" }, rig.Clicks);

        rig.Click(150, 50);
        Assert.Equal(new[] { "left" }, rig.Clicks);
    }

    [Fact]
    public void Held_follows_press_and_hold_and_a_button_made_non_interactable_lets_go()
    {
        var rig = new Rig();
        var gas = rig.Element("gas", 0, 0, 100, 100).GetComponent<Button>()!;

        rig.Input.PointerDown(new Vector2(50, 50));
        rig.Engine.Frames(1);
        Assert.True(gas.IsHeld);
        Assert.True(gas.WentDown);
        rig.Engine.Frames(30);
        Assert.True(gas.IsHeld);
        Assert.False(gas.WentDown);
        rig.Input.PointerUp();
        rig.Engine.Frames(1);
        Assert.False(gas.IsHeld);
        Assert.Equal(new[] { "gas" }, rig.Clicks);

        rig.Input.PointerDown(new Vector2(50, 50));
        rig.Engine.Frames(1);
        // One frame without being interactable ends the hold. Switching it back on before the
        // release does not revive the press, so Clicks still has just the first "gas".
        gas.Interactable = false;
        rig.Engine.Frames(1);
        Assert.False(gas.IsHeld);
        gas.Interactable = true;
        rig.Input.PointerUp();
        rig.Engine.Frames(1);
        Assert.Equal(new[] { "gas" }, rig.Clicks);
    }

    // Hidden for one frame or more, or hidden and shown again before the next frame: either way it let go.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_hidden_while_held_lets_go_and_its_release_is_no_click(bool shownAgainAtOnce)
    {
        var rig = new Rig();
        var brake = rig.Element("brake", 0, 0, 100, 100);
        var button = brake.GetComponent<Button>()!;
        rig.Input.PointerDown(new Vector2(50, 50));
        rig.Engine.Frames(1);
        Assert.True(button.IsHeld);

        brake.SetActive(false);
        if (shownAgainAtOnce) brake.SetActive(true);
        // Checked before the next frame runs, so the hold must be gone as soon as SetActive
        // returns.
        Assert.False(button.IsHeld);
        rig.Engine.Frames(1);
        // The pointer is still down over the button when it is shown; without a new press it must
        // not become held again.
        brake.SetActive(true);
        rig.Engine.Frames(1);
        Assert.False(button.IsHeld);

        rig.Input.PointerUp();
        rig.Engine.Frames(1);
        Assert.Empty(rig.Clicks);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void Two_fingers_on_one_button_hold_it_until_both_lift()
    {
        var rig = new Rig();
        rig.Engine.Input.PointerActsAsTouch = false;
        var horn = rig.Element("horn", 0, 0, 100, 100).GetComponent<Button>()!;

        rig.Input.FingerDown(1, new Vector2(20, 20));
        rig.Input.FingerDown(2, new Vector2(80, 80));
        rig.Engine.Frames(1);
        // Each finger is a press of its own: lifting one leaves the hold to the other, and the two
        // releases make two clicks.
        rig.Input.FingerUp(1);
        rig.Engine.Frames(1);
        Assert.True(horn.IsHeld);
        rig.Input.FingerUp(2);
        rig.Engine.Frames(1);
        Assert.False(horn.IsHeld);
        Assert.Equal(new[] { "horn", "horn" }, rig.Clicks);
    }

    [Fact]
    public void Pointer_positions_are_mapped_from_the_window_to_the_canvas()
    {
        var rig = new Rig();
        // The window is twice the canvas in each direction, so positions are halved: (1280, 720)
        // becomes (640, 360), which misses "corner", and (2500, 1400) becomes (1250, 700), which
        // is inside it.
        rig.Input.ScreenSize = new Vector2(2560, 1440);
        rig.Element("corner", 1180, 620, 100, 100);

        rig.Click(1280, 720);
        Assert.Empty(rig.Clicks);
        rig.Click(2500, 1400);
        Assert.Equal(new[] { "corner" }, rig.Clicks);
    }

    [Fact]
    public void Clicking_in_code_respects_the_interactable_state()
    {
        var rig = new Rig();
        var ok = rig.Element("ok", 0, 0, 10, 10).GetComponent<Button>()!;
        // No frame is run in this test, so Click must reach the listener directly. Just the first
        // of the three calls counts; the others meet a button that is not interactable and one
        // that is hidden.
        ok.Click();
        ok.Interactable = false;
        ok.Click();
        ok.Interactable = true;
        ok.GameObject.SetActive(false);
        ok.Click();
        Assert.Equal(new[] { "ok" }, rig.Clicks);
    }
}
