using System.Numerics;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>
/// Routes the pointer and touches to buttons. The topmost click-blocking element under a finger decides:
/// a button (or anything inside one) that is active and interactable takes the press; anything else swallows it.
/// </summary>
public sealed class UISystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new(8);
    private readonly Dictionary<int, Button> _pressed = new();
    private readonly List<int> _scratchIds = new(4);

    internal UISystem(GameEngine engine)
    {
        _engine = engine;
        Navigator = new UiNavigator(this);
    }

    /// <summary>Keyboard and pad focus, and the button under the pointer.</summary>
    public UiNavigator Navigator { get; }

    /// <summary>Window size to canvas reference pixels: uniform scale fitting the reference size, centred.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 screen, float refW = Canvas.DefaultWidth, float refH = Canvas.DefaultHeight)
    {
        float s = MathF.Min(screen.X / refW, screen.Y / refH);
        var off = new Vector2((screen.X - refW * s) / 2, (screen.Y - refH * s) / 2);
        return (s, off);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var (s, off) = Fit(_engine.Input.ScreenSize);
        return (screen - off) / s;
    }

    /// <summary>Active canvases of the loaded scenes in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> CollectCanvases()
    {
        _canvases.Clear();
        Collect(_engine.Scenes.PersistentScene.RootObjects);
        Collect(_engine.Scenes.ActiveScene.RootObjects);
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        return _canvases;
    }

    private void Collect(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveInHierarchy) continue;
            var c = r.GetComponent<Canvas>();
            if (c != null) _canvases.Add(c);
            else Collect(r.Children);
        }
    }

    /// <summary>The element that would take a press at a canvas point: the topmost blocking element, and its button if it has one.</summary>
    public Button? HitTest(Vector2 canvasPoint, out GameObject? blocker)
    {
        blocker = null;
        var canvases = CollectCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTopmost(canvases[i].GameObject, canvasPoint);
            if (hit != null)
            {
                blocker = hit;
                for (var o = hit; o != null; o = o.Parent)
                {
                    var b = o.GetComponent<Button>();
                    if (b != null) return b.Interactable && b.IsActiveAndEnabled ? b : null;
                }
                return null;
            }
        }
        return null;
    }

    // Later siblings draw over earlier ones, children over their parent: search in reverse draw order.
    private static GameObject? HitTopmost(GameObject go, Vector2 p)
    {
        if (!go.ActiveInHierarchy) return null;
        for (int i = go.ChildCount - 1; i >= 0; i--)
        {
            var h = HitTopmost(go.GetChild(i), p);
            if (h != null) return h;
        }
        if (go.GetComponent<RectTransform>() is not { } rt) return null;
        bool blocks = go.GetComponent<Image>() is { Enabled: true, RaycastTarget: true } || go.GetComponent<Button>() != null;
        return blocks && rt.GetRect().Contains(p) ? go : null;
    }

    // While the game is held behind an overlay, presses reach that overlay's canvas only.
    internal Button? HitTestIn(Canvas? only, Vector2 canvasPoint)
    {
        if (only == null) return HitTest(canvasPoint, out _);
        var hit = HitTopmost(only.GameObject, canvasPoint);
        for (var o = hit; o != null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b != null) return b.Interactable && b.IsActiveAndEnabled ? b : null;
        }
        return null;
    }

    /// <summary>Each frame, after input is sampled: presses, holds and clicks (on <paramref name="only"/> when given).</summary>
    internal void Process(Canvas? only = null)
    {
        var input = _engine.Input;
        foreach (var b in _pressed.Values) b.WentDown = false;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                {
                    var b = HitTestIn(only, ScreenToCanvas(touch.Position));
                    if (b != null)
                    {
                        _pressed[touch.FingerId] = b;
                        b.IsHeld = true;
                        b.WentDown = true;
                    }
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_pressed.Remove(touch.FingerId, out var pressed))
                    {
                        pressed.IsHeld = IsHeldByAnother(pressed);
                        if (touch.Phase == TouchPhase.Ended && pressed.IsActiveAndEnabled && pressed.Interactable &&
                            HitTestIn(only, ScreenToCanvas(touch.Position)) == pressed)
                            pressed.Click();
                    }
                    break;
            }
        }
        Navigator.Process(input, only, _engine.Time.UnscaledDeltaTime);
        // A button that was hidden or made non-interactable while held lets go. One hidden and shown again
        // between two frames let go too: hiding cleared its held state, which only this system sets again.
        _scratchIds.Clear();
        foreach (var (id, b) in _pressed)
            if (!b.IsActiveAndEnabled || !b.Interactable || !b.IsHeld) _scratchIds.Add(id);
        for (int i = 0; i < _scratchIds.Count; i++)
        {
            if (_pressed.Remove(_scratchIds[i], out var b)) b.IsHeld = IsHeldByAnother(b);
        }
    }

    /// <summary>Where the finger or pointer that holds <paramref name="button"/> is now, in canvas pixels; false when nothing holds it.</summary>
    public bool TryGetHoldPoint(Button button, out Vector2 canvasPoint)
    {
        var input = _engine.Input;
        foreach (var (id, b) in _pressed)
        {
            if (b != button) continue;
            for (int t = 0; t < input.TouchCount; t++)
            {
                var touch = input.GetTouch(t);
                if (touch.FingerId != id) continue;
                canvasPoint = ScreenToCanvas(touch.Position);
                return true;
            }
        }
        canvasPoint = default;
        return false;
    }

    private bool IsHeldByAnother(Button b)
    {
        foreach (var other in _pressed.Values) if (other == b) return true;
        return false;
    }
}
