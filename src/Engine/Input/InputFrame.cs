using System.Numerics;

namespace CargoHaul.Engine.Input;

/// <summary>The raw device state an input source reports once per frame.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    /// <summary>Window pixels from the top-left.</summary>
    public Vector2 PointerPosition;
    /// <summary>A pointer is there and inside the window this frame; false headless or when it has left the window.</summary>
    public bool PointerPresent;
    public readonly bool[] PointerButtons = new bool[3];
    /// <summary>Wheel notches this frame, up positive.</summary>
    public float ScrollWheel;
    public bool GamepadConnected;
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    /// <summary>Fingers down this frame (beyond the pointer, which the host may also report as a touch).</summary>
    public readonly List<(int FingerId, Vector2 Position)> Fingers = new(4);
    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize = new(1280, 720);
    /// <summary>The window does not have the keyboard this frame: the player switched to another program. False headless.</summary>
    public bool Unfocused;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PointerButtons);
        PointerPresent = false;
        Unfocused = false;
        ScrollWheel = 0;
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        Fingers.Clear();
    }
}

/// <summary>Something that fills an <see cref="InputFrame"/>: the window, or a script in tests.</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}
