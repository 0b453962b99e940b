using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.UI;

/// <summary>
/// Works the screens without a mouse. Arrow keys, the d-pad and the left stick move a focus between the buttons
/// a player could press now (those on top at their centre), to the nearest one in that direction; Tab and
/// Shift+Tab go through them in reading order. Enter or the pad's south button presses the focused button;
/// Escape, Start or the pad's east button press the panel's way back where it has one, and are otherwise left
/// to the game as its back key. The focus shows once a key is used and hides while the mouse is.
/// </summary>
public sealed class UiNavigator
{
    /// <summary>Seconds an arrow or stick is held before the focus moves on by itself, then between moves.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.12f;

    private const float StickThreshold = 0.55f;

    private readonly UISystem _ui;
    private readonly List<Button> _scope = new(32);
    private readonly List<Canvas> _canvases = new(8);
    private Button? _focused;
    private Button? _hovered;
    private Vector2 _heldDirection;
    private float _heldFor;
    private float _idleCheck;
    // The focus was put there for the player (not moved by them): a panel's obvious button that shows up takes it.
    private bool _auto;

    internal UiNavigator(UISystem ui) => _ui = ui;

    /// <summary>The button keyboard and pad act on; null before a key is used or when nothing can be pressed.</summary>
    public Button? Focused => _focused is { IsDestroyed: false } ? _focused : null;

    /// <summary>The focus ring is drawn: a key or pad button was used since the mouse last moved.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The button under the pointer.</summary>
    public Button? Hovered => _hovered is { IsDestroyed: false } ? _hovered : null;

    /// <summary>The player's pause control went down this frame (the game's bindings); the pad's Start when not set.
    /// With nothing on screen to press (driving) it counts as the back key, which pauses.</summary>
    public Func<InputState, bool>? PauseRequested { get; set; }

    private Action<InputBinding?>? _capture;

    /// <summary>
    /// Takes the next key, pad button or pad axis pushed past half way and hands it to <paramref name="done"/>; Escape
    /// hands null (cancelled) and is not seen as the back key. Meanwhile the keys work no buttons.
    /// </summary>
    public void CaptureNext(Action<InputBinding?> done) => _capture = done;

    /// <summary>Stops a capture without an answer.</summary>
    public void CancelCapture() => _capture = null;

    private bool Capture(InputState input)
    {
        if (_capture == null) return false;
        InputBinding? got = null;
        bool answered = false;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            input.TakeBack();
            answered = true;
        }
        for (int k = 1; k < (int)KeyCode.Count && !answered; k++)
            if (input.GetKeyDown((KeyCode)k))
            {
                got = InputBinding.Of((KeyCode)k);
                answered = true;
            }
        if (!answered && input.GamepadConnected)
        {
            for (int b = 0; b < (int)GamepadButton.Count && !answered; b++)
                if (input.GetGamepadButtonDown((GamepadButton)b))
                {
                    got = InputBinding.Of((GamepadButton)b);
                    answered = true;
                }
            for (int a = 0; a < (int)GamepadAxis.Count && !answered; a++)
                for (int sign = -1; sign <= 1 && !answered; sign += 2)
                {
                    var axis = InputBinding.Of((GamepadAxis)a, sign);
                    if (!axis.WentDown(input)) continue;
                    got = axis;
                    answered = true;
                }
        }
        if (answered)
        {
            var done = _capture;
            _capture = null;
            done(got);
        }
        return true;
    }

    /// <summary>Puts the focus on a button (tests, a screen that opens with a choice made) and shows it.</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        _auto = false;
        FocusVisible = button != null;
    }

    internal void Process(InputState input, Canvas? only, float dt)
    {
        UpdateHover(input, only);
        if (Capture(input)) return;
        if (input.PointerActive) FocusVisible = false;

        var dir = Direction(input, dt);
        bool tab = input.GetKeyDown(KeyCode.Tab);
        // Alt+Enter is the window's full-screen switch, not a press of the focused button.
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        bool confirm = input.GetKeyDown(KeyCode.Return) && !alt || input.GetGamepadButtonDown(GamepadButton.South);
        bool start = input.GetGamepadButtonDown(GamepadButton.Start);
        bool pause = PauseRequested != null ? PauseRequested(input) : start;
        bool escape = input.GetKeyDown(KeyCode.Escape);
        bool padBack = input.GetGamepadButtonDown(GamepadButton.East);
        // A step back by key or pad is keyboard use: the panel it opens or returns to shows where the focus is.
        if ((escape || padBack || start) && !input.PointerActive) FocusVisible = true;
        bool check = false;
        if (FocusVisible && !IsReachable(_focused, only))
        {
            // With nothing to press (driving), look for a panel that opened a few times a second, not every frame.
            _idleCheck -= dt;
            if (_focused != null || _idleCheck <= 0f)
            {
                check = true;
                _idleCheck = 0.2f;
            }
        }
        if (dir == Vector2.Zero && !tab && !confirm && !escape && !padBack && !start && !pause && !check) return;

        CollectScope(only);
        // The pad's east button drives (reverse) while nothing on screen can be pressed; Start works the screens.
        if (_scope.Count == 0) padBack = false;
        else padBack |= start;
        if (_scope.Count == 0 && pause) input.RaiseBack();
        if (escape || padBack)
        {
            var cancel = Cancel();
            if (cancel != null)
            {
                input.TakeBack();
                cancel.Click();
                return;
            }
            if (padBack) input.RaiseBack();
        }
        if (_scope.Count == 0)
        {
            Remember(_focused);
            _focused = null;
            return;
        }
        bool valid = _focused != null && _scope.Contains(_focused);
        if (!valid)
        {
            // A screen that closes hands the focus back to the button that opened it, as the player left it.
            Remember(_focused);
            if (ReturnTarget() is { } back)
            {
                _focused = back;
                _auto = false;
            }
        }
        if (!valid && !_scope.Contains(_focused!) || valid && _auto && !_focused!.IsDefault)
        {
            var initial = Initial();
            if (!valid || initial.IsDefault) _focused = initial;
            _auto = true;
        }

        if (confirm)
        {
            // Without a focus shown, Enter still presses the panel's obvious button.
            if (valid || _focused!.IsDefault)
            {
                FocusVisible = true;
                _focused!.Click();
                return;
            }
            FocusVisible = true;
            return;
        }
        if (tab)
        {
            if (valid && FocusVisible)
            {
                _focused = Cycle(_focused!, input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
                _auto = false;
            }
            FocusVisible = true;
            return;
        }
        if (dir != Vector2.Zero)
        {
            if (valid && FocusVisible)
            {
                // A focused slider takes left and right for its value.
                if (dir.Y == 0f && _focused!.GetComponent<Slider>() is { } slider) slider.Nudge((int)dir.X);
                else
                {
                    _focused = Nearest(_focused!, dir) ?? _focused;
                    _auto = false;
                }
            }
            FocusVisible = true;
        }
    }

    /// <summary>How many screens deep the focus finds its way back.</summary>
    private const int ReturnDepth = 8;

    // Buttons that lost the focus because a screen opened over them, the latest last.
    private readonly List<Button> _returnTo = new(ReturnDepth);

    private void Remember(Button? b)
    {
        if (b == null || b.IsDestroyed) return;
        _returnTo.Remove(b);
        if (_returnTo.Count == ReturnDepth) _returnTo.RemoveAt(0);
        _returnTo.Add(b);
    }

    /// <summary>The latest remembered button that can be pressed again; it and those after it are forgotten.</summary>
    private Button? ReturnTarget()
    {
        for (int i = _returnTo.Count - 1; i >= 0; i--)
        {
            var b = _returnTo[i];
            if (b.IsDestroyed)
            {
                _returnTo.RemoveAt(i);
                continue;
            }
            if (!_scope.Contains(b)) continue;
            _returnTo.RemoveRange(i, _returnTo.Count - i);
            return b;
        }
        return null;
    }

    private void UpdateHover(InputState input, Canvas? only)
    {
        Button? now = null;
        if (input.PointerPresent && input.PointerActsAsTouch)
            now = _ui.HitTestIn(only, _ui.ScreenToCanvas(input.PointerPosition));
        if (now == _hovered) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = now;
        if (now != null) now.IsHovered = true;
    }

    private Vector2 Direction(InputState input, float dt)
    {
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) return Start(new Vector2(0, -1));
        if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) return Start(new Vector2(0, 1));
        if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return Start(new Vector2(-1, 0));
        if (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) return Start(new Vector2(1, 0));

        var held = Vector2.Zero;
        if (input.GetKey(KeyCode.UpArrow) || input.GetGamepadButton(GamepadButton.DpadUp)) held = new Vector2(0, -1);
        else if (input.GetKey(KeyCode.DownArrow) || input.GetGamepadButton(GamepadButton.DpadDown)) held = new Vector2(0, 1);
        else if (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft)) held = new Vector2(-1, 0);
        else if (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight)) held = new Vector2(1, 0);
        else if (input.GamepadConnected)
        {
            float x = input.GetGamepadAxis(GamepadAxis.LeftX), y = input.GetGamepadAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
                held = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
        }
        if (held == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (held != _heldDirection) return Start(held);
        _heldFor += dt;
        if (_heldFor < RepeatDelay) return Vector2.Zero;
        _heldFor -= RepeatInterval;
        return held;
    }

    private Vector2 Start(Vector2 d)
    {
        _heldDirection = d;
        _heldFor = 0f;
        return d;
    }

    private bool IsReachable(Button? b, Canvas? only)
    {
        if (b == null || b.IsDestroyed || !b.Navigable || !b.Interactable || !b.IsActiveAndEnabled) return false;
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = rt.GetRect();
        if (r.Width <= 0f || r.Height <= 0f) return false;
        return _ui.HitTestIn(only, r.Center) == b;
    }

    /// <summary>Every button a player could press now, in reading order (rows top to bottom, then left to right).</summary>
    private void CollectScope(Canvas? only)
    {
        _scope.Clear();
        if (only != null) Gather(only.GameObject, only);
        else
        {
            // Hit tests collect the canvases again into the system's list: walk a copy.
            _canvases.Clear();
            _canvases.AddRange(_ui.CollectCanvases());
            for (int i = 0; i < _canvases.Count; i++) Gather(_canvases[i].GameObject, null);
        }
        for (int i = 1; i < _scope.Count; i++)
        {
            var b = _scope[i];
            var kb = ReadingKey(b);
            int j = i - 1;
            while (j >= 0 && Before(kb, ReadingKey(_scope[j]))) { _scope[j + 1] = _scope[j]; j--; }
            _scope[j + 1] = b;
        }
    }

    private void Gather(GameObject go, Canvas? only)
    {
        if (!go.ActiveInHierarchy || go.GetComponent<NoNavigation>() != null) return;
        var b = go.GetComponent<Button>();
        if (b != null && IsReachable(b, only) && !_scope.Contains(b)) _scope.Add(b);
        for (int i = 0; i < go.ChildCount; i++) Gather(go.GetChild(i), only);
    }

    private static Vector2 ReadingKey(Button b)
    {
        var r = b.GetComponent<RectTransform>()!.GetRect();
        return r.Center;
    }

    // Buttons whose centres lie within a few pixels of the same height share a row.
    private static bool Before(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 8f ? a.Y < b.Y : a.X < b.X;

    private Button Initial()
    {
        for (int i = 0; i < _scope.Count; i++) if (_scope[i].IsDefault) return _scope[i];
        for (int i = 0; i < _scope.Count; i++) if (!_scope[i].IsCancel) return _scope[i];
        return _scope[0];
    }

    // The last way back drawn wins: a panel's own back step lies over the screen's.
    private Button? Cancel()
    {
        Button? found = null;
        for (int i = 0; i < _scope.Count; i++) if (_scope[i].IsCancel) found = _scope[i];
        return found;
    }

    private Button Cycle(Button from, int step)
    {
        int i = _scope.IndexOf(from);
        int n = _scope.Count;
        return _scope[((i + step) % n + n) % n];
    }

    /// <summary>The button nearest to <paramref name="from"/> in a direction: it must lie beyond it that way; distance
    /// across the direction counts more than along it, so the focus keeps to its row or column.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var fr = from.GetComponent<RectTransform>()!.GetRect();
        var fc = fr.Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _scope.Count; i++)
        {
            var b = _scope[i];
            if (b == from) continue;
            var r = b.GetComponent<RectTransform>()!.GetRect();
            var c = r.Center;
            float along, across, overlap;
            if (dir.X != 0f)
            {
                along = (c.X - fc.X) * dir.X;
                across = MathF.Abs(c.Y - fc.Y);
                overlap = MathF.Min(fr.Y + fr.Height, r.Y + r.Height) - MathF.Max(fr.Y, r.Y);
            }
            else
            {
                along = (c.Y - fc.Y) * dir.Y;
                across = MathF.Abs(c.X - fc.X);
                overlap = MathF.Min(fr.X + fr.Width, r.X + r.Width) - MathF.Max(fr.X, r.X);
            }
            if (along <= 1f) continue;
            // Buttons that share the row or column come first, however far across their centres are.
            float score = along + (overlap > 0f ? 0.1f * across : 2f * across + 1000f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}
