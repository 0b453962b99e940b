using System.Numerics;

namespace CargoHaul.Engine.Input;

/// <summary>An input source driven by code: tests and the autopilot press keys and move the pointer through it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _tapped = new();
    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private readonly List<(int FingerId, Vector2 Position)> _fingers = new(4);
    private bool _pointerDown;
    private bool _clickPending;
    private float _wheel;

    /// <summary>Window pixels from the top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>The scripted pointer is inside the window (the default); false stands for a pointer that left it.</summary>
    public bool PointerPresent { get; set; } = true;
    public bool GamepadConnected { get; set; }
    /// <summary>Stick axes -1 to 1 (y down positive), triggers 0 to 1, indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] GamepadAxes { get; } = new float[(int)GamepadAxis.Count];
    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>The window has lost the keyboard to another program.</summary>
    public bool Unfocused { get; set; }

    public void Hold(KeyCode key) => _held.Add(key);
    public void Release(KeyCode key) => _held.Remove(key);
    /// <summary>Down for exactly one frame.</summary>
    public void Tap(KeyCode key) => _tapped.Add(key);
    public void PointerDown(Vector2 at) { PointerPosition = at; _pointerDown = true; }
    public void PointerUp() => _pointerDown = false;
    /// <summary>Presses the pointer at a point for one frame and releases it the next.</summary>
    public void Click(Vector2 at) { PointerPosition = at; _clickPending = true; }
    /// <summary>Wheel notches for the next frame, up positive.</summary>
    public void Scroll(float notches) => _wheel += notches;

    public void Hold(GamepadButton button) => _buttons[(int)button] = true;
    public void Release(GamepadButton button) => _buttons[(int)button] = false;

    /// <summary>Puts a finger on the screen at a point in window pixels, or moves it there if it is down already.</summary>
    public void FingerDown(int fingerId, Vector2 at)
    {
        for (int i = 0; i < _fingers.Count; i++)
            if (_fingers[i].FingerId == fingerId)
            {
                _fingers[i] = (fingerId, at);
                return;
            }
        _fingers.Add((fingerId, at));
    }

    public void FingerUp(int fingerId)
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].FingerId == fingerId) _fingers.RemoveAt(i);
    }

    public void Sample(InputFrame frame)
    {
        foreach (var k in _held) frame.Keys[(int)k] = true;
        foreach (var k in _tapped) frame.Keys[(int)k] = true;
        _tapped.Clear();
        frame.PointerPosition = PointerPosition;
        frame.PointerPresent = PointerPresent;
        frame.PointerButtons[0] = _pointerDown || _clickPending;
        _clickPending = false;
        frame.ScrollWheel = _wheel;
        _wheel = 0;
        frame.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadAxes, frame.GamepadAxes, GamepadAxes.Length);
        Array.Copy(_buttons, frame.GamepadButtons, _buttons.Length);
        for (int i = 0; i < _fingers.Count; i++) frame.Fingers.Add(_fingers[i]);
        frame.ScreenSize = ScreenSize;
        frame.Unfocused = Unfocused;
    }
}
