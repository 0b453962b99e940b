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
    private bool _sampled;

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
        Array.Copy(_now.GamepadAxes, _prev.GamepadAxes, _now.GamepadAxes.Length);
        _prev.GamepadConnected = _now.GamepadConnected;
        _prev.PointerPosition = _now.PointerPosition;
        _prev.PointerPresent = _now.PointerPresent;
        // Before the first sample there is no focus to lose: a window that opens without the keyboard has lost nothing.
        _prev.Unfocused = _now.Unfocused || !_sampled;
        _sampled = true;
        var lastPointer = _now.PointerPosition;
        var lastScreen = _now.ScreenSize;
        _now.Clear();
        _backTaken = _backRaised = false;
        _now.PointerPosition = lastPointer;
        _now.ScreenSize = lastScreen;
        Source?.Sample(_now);
        // Recorded as the device gave it; the dead zone is applied the same way again when it is played back.
        Observer?.OnInput(unscaledDelta, _now);
        ApplyDeadZone(GamepadAxis.LeftX, GamepadAxis.LeftY);
        ApplyDeadZone(GamepadAxis.RightX, GamepadAxis.RightY);
        _pointerDelta = _now.PointerPosition - _prev.PointerPosition;
        BuildTouches();
    }

    private float _deadZone;

    /// <summary>The sticks' dead zone, 0 to 0.5 of full travel (0 for none): the one place it is applied. Radial, and
    /// rescaled so a stick still reaches 1 at full deflection.</summary>
    public float StickDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.5f) : 0f;
    }

    private void ApplyDeadZone(GamepadAxis x, GamepadAxis y)
    {
        var axes = _now.GamepadAxes;
        var v = new Vector2(axes[(int)x], axes[(int)y]);
        float len = v.Length();
        if (!float.IsFinite(len)) v = Vector2.Zero;
        else if (_deadZone > 0f)
            v = len <= _deadZone ? Vector2.Zero : v / len * MathF.Min((len - _deadZone) / (1f - _deadZone), 1f);
        axes[(int)x] = v.X;
        axes[(int)y] = v.Y;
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

    private bool _backTaken, _backRaised;

    /// <summary>The back key went down this frame: Escape, or the pad's back step that the UI passed on,
    /// unless a button on screen already took it as its way back.</summary>
    /// <summary>The window has the keyboard this frame (always, headless).</summary>
    public bool WindowFocused => !_now.Unfocused;

    /// <summary>The window had the keyboard last frame and lost it this frame.</summary>
    public bool FocusLost => _now.Unfocused && !_prev.Unfocused;

    public bool BackPressed => !_backTaken && (GetKeyDown(KeyCode.Escape) || _backRaised);

    /// <summary>A button answered this frame's back key: nothing else acts on it.</summary>
    internal void TakeBack() => _backTaken = true;

    /// <summary>The pad's back button counts as the back key this frame.</summary>
    internal void RaiseBack() => _backRaised = true;

    /// <summary>Wheel notches this frame, up positive.</summary>
    public float ScrollWheel => _now.ScrollWheel;

    /// <summary>A pointer button went down, or the pointer moved or scrolled, this frame.</summary>
    // A pointer that only now entered the window (or a window that just opened) has not been moved by the player.
    public bool PointerActive => _now.PointerPresent && (_prev.PointerPresent && _pointerDelta != Vector2.Zero || _now.ScrollWheel != 0f ||
        _now.PointerButtons[0] && !_prev.PointerButtons[0] || _now.PointerButtons[1] && !_prev.PointerButtons[1]);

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

    /// <summary>An axis as it was last frame (an axis binding "goes down" when it crosses its threshold).</summary>
    public float GetPreviousGamepadAxis(GamepadAxis axis) => _prev.GamepadAxes[(int)axis];

    /// <summary>The pad was there last frame and is gone now.</summary>
    public bool GamepadRemoved => _prev.GamepadConnected && !_now.GamepadConnected;
}
