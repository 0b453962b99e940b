using System.Numerics;

namespace CargoHaul.Engine.Input;

/// <summary>An input source driven by code: tests and the autopilot press keys and move the pointer through it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _tapped = new();
    private bool _pointerDown;
    private bool _clickPending;
    private float _wheel;

    public Vector2 PointerPosition { get; set; }
    public bool GamepadConnected { get; set; }
    public float[] GamepadAxes { get; } = new float[(int)GamepadAxis.Count];
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Hold(KeyCode key) => _held.Add(key);
    public void Release(KeyCode key) => _held.Remove(key);
    /// <summary>Down for exactly one frame.</summary>
    public void Tap(KeyCode key) => _tapped.Add(key);
    public void PointerDown(Vector2 at) { PointerPosition = at; _pointerDown = true; }
    public void PointerUp() => _pointerDown = false;
    /// <summary>Presses the pointer at a point for one frame and releases it the next.</summary>
    public void Click(Vector2 at) { PointerPosition = at; _clickPending = true; }
    public void Scroll(float notches) => _wheel += notches;

    public void Sample(InputFrame frame)
    {
        foreach (var k in _held) frame.Keys[(int)k] = true;
        foreach (var k in _tapped) frame.Keys[(int)k] = true;
        _tapped.Clear();
        frame.PointerPosition = PointerPosition;
        frame.PointerButtons[0] = _pointerDown || _clickPending;
        _clickPending = false;
        frame.ScrollWheel = _wheel;
        _wheel = 0;
        frame.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadAxes, frame.GamepadAxes, GamepadAxes.Length);
        frame.ScreenSize = ScreenSize;
    }
}
