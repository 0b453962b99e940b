using CargoHaul.Engine.Input;
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad once per frame. A key or mouse button that went down
/// and up again since the last frame counts as down for this frame (and up on the next), so quick taps and
/// synthetic clicks are not lost between two polls.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly Rl.KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly KeyCode[] FromLibraryKey = BuildReverseKeyMap();

    private static readonly Rl.GamepadButton[] ButtonMap =
    {
        Rl.GamepadButton.RightFaceDown, // South
        Rl.GamepadButton.RightFaceRight, // East
        Rl.GamepadButton.RightFaceLeft, // West
        Rl.GamepadButton.RightFaceUp, // North
        Rl.GamepadButton.LeftTrigger1, // LeftBumper
        Rl.GamepadButton.RightTrigger1, // RightBumper
        Rl.GamepadButton.MiddleLeft, // Back
        Rl.GamepadButton.MiddleRight, // Start
        Rl.GamepadButton.LeftFaceUp, // DpadUp
        Rl.GamepadButton.LeftFaceDown, // DpadDown
        Rl.GamepadButton.LeftFaceLeft, // DpadLeft
        Rl.GamepadButton.LeftFaceRight, // DpadRight
        Rl.GamepadButton.LeftThumb, // LeftStick
        Rl.GamepadButton.RightThumb, // RightStick
    };

    public void Sample(InputFrame frame)
    {
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != Rl.KeyboardKey.Null && Rl.Raylib.IsKeyDown(KeyMap[k])) frame.Keys[k] = true;
        // The library queues every key press as it arrives; a key already up again is still in the queue.
        for (int pressed = Rl.Raylib.GetKeyPressed(); pressed != 0; pressed = Rl.Raylib.GetKeyPressed())
            if ((uint)pressed < (uint)FromLibraryKey.Length && FromLibraryKey[pressed] != KeyCode.None) frame.Keys[(int)FromLibraryKey[pressed]] = true;

        frame.PointerPosition = Rl.Raylib.GetMousePosition();
        frame.PointerPresent = Rl.Raylib.IsCursorOnScreen();
        // Take every latched press, even of a button that reads down anyway, so none carries into a later frame.
        frame.PointerButtons[0] = ClickLatch.TakePress(0) | Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        frame.PointerButtons[1] = ClickLatch.TakePress(1) | Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right);
        frame.PointerButtons[2] = ClickLatch.TakePress(2) | Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Middle);
        frame.ScrollWheel = Rl.Raylib.GetMouseWheelMove();
        frame.ScreenSize = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        frame.Unfocused = !Rl.Raylib.IsWindowFocused();

        frame.GamepadConnected = Rl.Raylib.IsGamepadAvailable(0);
        if (!frame.GamepadConnected) return;
        // Raw: the engine's input applies the player's one dead zone.
        var left = new Vector2(Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX), Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY));
        var right = new Vector2(Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.RightX), Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.RightY));
        frame.GamepadAxes[(int)GamepadAxis.LeftX] = left.X;
        frame.GamepadAxes[(int)GamepadAxis.LeftY] = left.Y;
        frame.GamepadAxes[(int)GamepadAxis.RightX] = right.X;
        frame.GamepadAxes[(int)GamepadAxis.RightY] = right.Y;
        frame.GamepadAxes[(int)GamepadAxis.LeftTrigger] = Trigger(Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftTrigger));
        frame.GamepadAxes[(int)GamepadAxis.RightTrigger] = Trigger(Rl.Raylib.GetGamepadAxisMovement(0, Rl.GamepadAxis.RightTrigger));
        for (int b = 0; b < ButtonMap.Length; b++) frame.GamepadButtons[b] = Rl.Raylib.IsGamepadButtonDown(0, ButtonMap[b]);
    }

    // The window library reports a released trigger as -1 and a full pull as 1.
    private static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

    private static KeyCode[] BuildReverseKeyMap()
    {
        var reverse = new KeyCode[400];
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != Rl.KeyboardKey.Null && (int)KeyMap[k] < reverse.Length) reverse[(int)KeyMap[k]] = (KeyCode)k;
        return reverse;
    }

    private static Rl.KeyboardKey[] BuildKeyMap()
    {
        var map = new Rl.KeyboardKey[(int)KeyCode.Count];
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = Rl.KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = Rl.KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = Rl.KeyboardKey.F1 + i;
        map[(int)KeyCode.Space] = Rl.KeyboardKey.Space;
        map[(int)KeyCode.Escape] = Rl.KeyboardKey.Escape;
        map[(int)KeyCode.Return] = Rl.KeyboardKey.Enter;
        map[(int)KeyCode.Backspace] = Rl.KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = Rl.KeyboardKey.Tab;
        map[(int)KeyCode.LeftShift] = Rl.KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = Rl.KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = Rl.KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = Rl.KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = Rl.KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = Rl.KeyboardKey.RightAlt;
        map[(int)KeyCode.UpArrow] = Rl.KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = Rl.KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = Rl.KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = Rl.KeyboardKey.Right;
        return map;
    }
}
