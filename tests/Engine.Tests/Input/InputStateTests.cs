/*
 * Checks how raw input becomes per-frame state: keys, window focus, pointer, touches and gamepad.
 * Rig connects a scripted source to a fresh engine; a test then changes the script, runs a frame
 * and reads the engine's input. The order matters, because presses, releases and movement are
 * worked out by comparing one frame with the frame before.
 */
using System.Numerics;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;

namespace CargoHaul.Engine.Tests.Input;

public class InputStateTests
{
    private static (GameEngine Engine, ScriptedInput Script) Rig()
    {
        var engine = TestEngine.New();
        var script = new ScriptedInput();
        engine.Input.Source = script;
        return (engine, script);
    }

    /// <summary>
    /// Three places for down, held and up, with a dash where the answer is no: "DH-" is a key that
    /// was pressed in this frame.
    /// </summary>
    private static string KeyState(InputState input, KeyCode key) =>
        $"{(input.GetKeyDown(key) ? "D" : "-")}{(input.GetKey(key) ? "H" : "-")}{(input.GetKeyUp(key) ? "U" : "-")}";

    // What the script does before each frame ("tap", "hold", "release", "-"), and down/held/up seen in that frame.
    [Theory]
    [InlineData("tap - -", "DH- --U ---")]
    [InlineData("hold - - release -", "DH- -H- -H- --U ---")]
    [InlineData("hold release hold", "DH- --U DH-")]
    [InlineData("tap tap -", "DH- -H- --U")]
    public void Keys_go_down_are_held_and_come_up_one_frame_at_a_time(string script, string expected)
    {
        var (engine, input) = Rig();
        var seen = new List<string>();
        foreach (var step in script.Split(' '))
        {
            // A tap is held for the next frame only and then comes up by itself. A second tap
            // before that keeps the key held without a new press, hence "DH- -H- --U".
            if (step == "tap") input.Tap(KeyCode.Space);
            if (step == "hold") input.Hold(KeyCode.Space);
            if (step == "release") input.Release(KeyCode.Space);
            engine.RunFrame(TestEngine.Frame);
            seen.Add(KeyState(engine.Input, KeyCode.Space));
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    // The window's focus before each frame ("in", "out"), and whether that frame saw the focus lost ("L") or not.
    [Theory]
    [InlineData("in out out in out", "-L--L")]
    [InlineData("out out in", "---")]
    [InlineData("in in", "--")]
    public void Losing_the_window_focus_is_seen_once_and_a_window_that_opens_without_it_lost_nothing(string script, string expected)
    {
        var (engine, input) = Rig();
        var seen = "";
        foreach (var step in script.Split(' '))
        {
            input.Unfocused = step == "out";
            engine.RunFrame(TestEngine.Frame);
            // A loss is a change from focused to unfocused. In "in out out in out" that happens in
            // the second and fifth frames, while a window that starts unfocused had no focus to
            // lose.
            seen += engine.Input.FocusLost ? "L" : "-";
            Assert.Equal(step == "in", engine.Input.WindowFocused);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Escape_is_the_back_key_for_one_frame()
    {
        var (engine, input) = Rig();
        input.Hold(KeyCode.Escape);
        engine.RunFrame(TestEngine.Frame);
        // The back press follows the key going down, not its being held, so one long press goes
        // back one step.
        Assert.True(engine.Input.BackPressed);
        engine.RunFrame(TestEngine.Frame);
        Assert.False(engine.Input.BackPressed);
        Assert.True(engine.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Pointer_position_buttons_movement_axes_and_wheel()
    {
        var (engine, input) = Rig();
        input.PointerPosition = new Vector2(100, 100);
        // This frame sets the starting point from which the next one measures movement.
        engine.RunFrame(TestEngine.Frame);

        input.PointerDown(new Vector2(130, 80));
        input.Scroll(2);
        engine.RunFrame(TestEngine.Frame);
        var i = engine.Input;
        Assert.Equal(new Vector2(130, 80), i.PointerPosition);
        Assert.True(i.GetMouseButtonDown(0) && i.GetMouseButton(0) && !i.GetMouseButtonUp(0));
        // The pointer went 30 to the right, and movement is scaled by 0.1. Screen y grows
        // downwards but the axis grows upwards, so going from 100 to 80 gives +2. The wheel uses
        // the same scale: 2 steps give 0.2.
        Assert.Equal(3f, i.GetAxis("Mouse X"), 5);
        Assert.Equal(2f, i.GetAxis("Mouse Y"), 5);
        Assert.Equal(0.2f, i.GetAxis("Mouse ScrollWheel"), 5);

        input.PointerUp();
        engine.RunFrame(TestEngine.Frame);
        Assert.True(i.GetMouseButtonUp(0) && !i.GetMouseButton(0));
        // Movement and scrolling belong to a single frame and fall back to zero when nothing new
        // arrives.
        Assert.Equal(0f, i.GetAxis("Mouse X"));
        Assert.Equal(0f, i.GetAxis("Mouse ScrollWheel"));
        // An unknown axis name reads as zero and does not throw.
        Assert.Equal(0f, i.GetAxis("No Such Axis"));
    }

    [Fact]
    public void A_pressed_pointer_is_a_touch_that_begins_moves_rests_and_ends()
    {
        var (engine, input) = Rig();
        var seen = new List<string>();
        void Frame()
        {
            engine.RunFrame(TestEngine.Frame);
            var i = engine.Input;
            seen.Add(i.TouchCount == 0 ? "none" : $"{i.GetTouch(0).Phase} {i.GetTouch(0).Position} {i.GetTouch(0).DeltaPosition}");
        }

        input.PointerDown(new Vector2(10, 20));
        Frame();
        // Pressing again at another place while already down acts as a drag: the same touch moves
        // by (5, -2).
        input.PointerDown(new Vector2(15, 18));
        Frame();
        // Nothing changed in the script since the last frame, so the touch rests.
        Frame();
        // The touch is reported for one more frame as ended, at its last position, and only then
        // disappears.
        input.PointerUp();
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            $"Began {new Vector2(10, 20)} {Vector2.Zero}",
            $"Moved {new Vector2(15, 18)} {new Vector2(5, -2)}",
            $"Stationary {new Vector2(15, 18)} {Vector2.Zero}",
            $"Ended {new Vector2(15, 18)} {Vector2.Zero}",
            "none",
        }, seen);
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_the_pointer_can_be_kept_out_of_touches()
    {
        var (engine, input) = Rig();
        // Without this the pressed pointer would count as a third touch beside the two fingers.
        engine.Input.PointerActsAsTouch = false;
        input.PointerDown(new Vector2(1, 1));
        input.FingerDown(3, new Vector2(100, 100));
        input.FingerDown(5, new Vector2(200, 100));
        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(2, engine.Input.TouchCount);

        // A finger that is already down moves when it is put down elsewhere, and keeps its id.
        input.FingerDown(5, new Vector2(210, 100));
        input.FingerUp(3);
        engine.RunFrame(TestEngine.Frame);

        // Sorting by finger id keeps the checks independent of the order in which touches are
        // listed.
        var touches = Enumerable.Range(0, engine.Input.TouchCount).Select(engine.Input.GetTouch).OrderBy(t => t.FingerId).ToList();
        // The lifted finger still counts in the frame where it ends; the count drops to one a
        // frame later.
        Assert.Equal(2, touches.Count);
        Assert.Equal((3, TouchPhase.Ended), (touches[0].FingerId, touches[0].Phase));
        Assert.Equal((5, TouchPhase.Moved, new Vector2(10, 0)), (touches[1].FingerId, touches[1].Phase, touches[1].DeltaPosition));

        engine.RunFrame(TestEngine.Frame);
        Assert.Equal(1, engine.Input.TouchCount);
    }

    [Fact]
    public void Gamepad_axes_and_buttons_and_the_driving_axes()
    {
        var (engine, input) = Rig();
        input.GamepadConnected = true;
        input.GamepadAxes[(int)GamepadAxis.LeftX] = 0.5f;
        input.GamepadAxes[(int)GamepadAxis.LeftY] = -1f;
        input.GamepadAxes[(int)GamepadAxis.RightTrigger] = 0.75f;
        input.Hold(GamepadButton.South);
        input.Hold(KeyCode.RightArrow);
        engine.RunFrame(TestEngine.Frame);
        var i = engine.Input;

        Assert.True(i.GamepadConnected);
        Assert.Equal(0.75f, i.GetGamepadAxis(GamepadAxis.RightTrigger));
        Assert.True(i.GetGamepadButtonDown(GamepadButton.South) && i.GetGamepadButton(GamepadButton.South));
        // Keys and stick add up and are held within 1: the right arrow's 1 and the stick's 0.5
        // still give 1.
        Assert.Equal(1f, i.GetAxis("Horizontal"));
        // The stick's y is negative when pushed up, so -1 comes out as +1 on this axis.
        Assert.Equal(1f, i.GetAxis("Vertical"));

        input.Release(KeyCode.RightArrow);
        input.Hold(KeyCode.A);
        engine.RunFrame(TestEngine.Frame);
        // A pulls to -1 and the stick, still at 0.5, pushes back, which leaves -0.5.
        Assert.Equal(-0.5f, i.GetAxis("Horizontal"), 5);
        // South was never released, so it is still held but does not count as a new press.
        Assert.False(i.GetGamepadButtonDown(GamepadButton.South));
        Assert.True(i.GetGamepadButton(GamepadButton.South));
    }
}
