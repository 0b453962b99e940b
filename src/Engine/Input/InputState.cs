using System.Numerics;

namespace CargoHaul.Engine.Input;

/// <summary>What behaviours read: keys held, down and up this frame, the pointer, touches, axes and a gamepad.</summary>
public sealed class InputState
{
    private readonly InputFrame _now = new();
    private readonly InputFrame _prev = new();
    private readonly List<Touch> _touches = new(4);
    private readonly Dictionary<int, Vector2> _lastFinger = new();
    private readonly List<int> _endedScratch = new(4);
    private Vector2 _pointerDelta;

    public IInputSource? Source { get; set; }

    /// <summary>Sees the device state as sampled, before touches are derived from it (a replay recorder).</summary>
    internal Replay.IInputObserver? Observer { get; set; }

    /// <summary>When set, the pointer's left button also counts as a touch with finger id 0.</summary>
    public bool PointerActsAsTouch { get; set; } = true;

    internal void Sample(float unscaledDelta = 0f)
    {
        // Keep last frame's state for transitions, then ask the source for the new one.
        Array.Copy(_now.Keys, _prev.Keys, _now.Keys.Length);
        Array.Copy(_now.PointerButtons, _prev.PointerButtons, 3);
        Array.Copy(_now.GamepadButtons, _prev.GamepadButtons, _now.GamepadButtons.Length);
        _prev.PointerPosition = _now.PointerPosition;
        var lastPointer = _now.PointerPosition;
        var lastScreen = _now.ScreenSize;
        _now.Clear();
        _now.PointerPosition = lastPointer;
        _now.ScreenSize = lastScreen;
        Source?.Sample(_now);
        Observer?.OnInput(unscaledDelta, _now);
        _pointerDelta = _now.PointerPosition - _prev.PointerPosition;
        BuildTouches();
    }

    private void BuildTouches()
    {
        _touches.Clear();
        var fingers = _now.Fingers;
        if (PointerActsAsTouch && _now.PointerButtons[0]) fingers.Add((0, _now.PointerPosition));
        for (int i = 0; i < fingers.Count; i++)
        {
            var (id, pos) = fingers[i];
            if (_lastFinger.TryGetValue(id, out var last))
            {
                var d = pos - last;
                _touches.Add(new Touch(id, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pos, d));
            }
            else _touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero));
        }
        _endedScratch.Clear();
        foreach (var (id, pos) in _lastFinger)
        {
            bool still = false;
            for (int i = 0; i < fingers.Count; i++) if (fingers[i].FingerId == id) { still = true; break; }
            if (!still)
            {
                _touches.Add(new Touch(id, TouchPhase.Ended, pos, Vector2.Zero));
                _endedScratch.Add(id);
            }
        }
        for (int i = 0; i < _endedScratch.Count; i++) _lastFinger.Remove(_endedScratch[i]);
        for (int i = 0; i < fingers.Count; i++) _lastFinger[fingers[i].FingerId] = fingers[i].Position;
    }

    public bool GetKey(KeyCode key) => _now.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => _now.Keys[(int)key] && !_prev.Keys[(int)key];
    public bool GetKeyUp(KeyCode key) => !_now.Keys[(int)key] && _prev.Keys[(int)key];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(KeyCode.Escape);

    /// <summary>Window pixels from the top-left.</summary>
    public Vector2 PointerPosition => _now.PointerPosition;
    /// <summary>A pointer is inside the window this frame (false headless, or when it is outside the window).</summary>
    public bool PointerPresent => _now.PointerPresent;
    public Vector2 ScreenSize => _now.ScreenSize;
    public bool GetMouseButton(int button) => _now.PointerButtons[button];
    public bool GetMouseButtonDown(int button) => _now.PointerButtons[button] && !_prev.PointerButtons[button];
    public bool GetMouseButtonUp(int button) => !_now.PointerButtons[button] && _prev.PointerButtons[button];

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>"Mouse X" and "Mouse Y": pointer movement this frame in window pixels divided by 10 (y up positive);
    /// "Mouse ScrollWheel": wheel notches × 0.1; "Horizontal" and "Vertical": arrows/WASD and the left stick, -1 to 1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _pointerDelta.X * 0.1f,
        "Mouse Y" => -_pointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _now.ScrollWheel * 0.1f,
        "Horizontal" => Math.Clamp(Dir(KeyCode.RightArrow, KeyCode.D) - Dir(KeyCode.LeftArrow, KeyCode.A) + _now.GamepadAxes[(int)GamepadAxis.LeftX], -1f, 1f),
        "Vertical" => Math.Clamp(Dir(KeyCode.UpArrow, KeyCode.W) - Dir(KeyCode.DownArrow, KeyCode.S) - _now.GamepadAxes[(int)GamepadAxis.LeftY], -1f, 1f),
        _ => 0f,
    };

    private float Dir(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    public bool GamepadConnected => _now.GamepadConnected;

    /// <summary>-1 to 1 for sticks (y down positive), 0 to 1 for triggers.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => _now.GamepadAxes[(int)axis];
    public bool GetGamepadButton(GamepadButton b) => _now.GamepadButtons[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _now.GamepadButtons[(int)b] && !_prev.GamepadButtons[(int)b];
}
