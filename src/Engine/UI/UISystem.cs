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

    /// <summary>
    /// Window pixels per canvas reference pixel: the scale at which the reference size just fits, set by the side
    /// that limits it, so the canvas fills the window with no bars and the other side gains room.
    /// A window of no size (minimised) keeps the reference scale.
    /// </summary>
    public static float Scale(Vector2 screen, float refW = Canvas.DefaultWidth, float refH = Canvas.DefaultHeight)
    {
        float s = MathF.Min(screen.X / refW, screen.Y / refH);
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    /// <summary>The canvas's size in reference pixels for a window: the whole window, at least the reference size.</summary>
    public static Vector2 CanvasSize(Vector2 screen, float refW = Canvas.DefaultWidth, float refH = Canvas.DefaultHeight)
    {
        float s = Scale(screen, refW, refH);
        if (screen.X <= 0 || screen.Y <= 0) return new Vector2(refW, refH);
        return new Vector2(MathF.Max(refW, screen.X / s), MathF.Max(refH, screen.Y / s));
    }

    /// <summary>Window size to canvas reference pixels: the uniform scale and the window position of the canvas's corner.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 screen, float refW = Canvas.DefaultWidth, float refH = Canvas.DefaultHeight) =>
        (Scale(screen, refW, refH), Vector2.Zero);

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var (s, off) = Fit(_engine.Input.ScreenSize);
        return (screen - off) / s;
    }

    /// <summary>A rectangle in canvas reference pixels as window pixels.</summary>
    public UiRect CanvasToScreen(UiRect r)
    {
        var (s, off) = Fit(_engine.Input.ScreenSize);
        return new UiRect(r.X * s + off.X, r.Y * s + off.Y, r.Width * s, r.Height * s);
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
            // Keep looking inside a canvas too: a canvas nested in it is a layer of its own.
            Collect(r.Children);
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
    // A nested canvas is searched as a layer of its own, not as part of its parent's tree.
    private static GameObject? HitTopmost(GameObject go, Vector2 p)
    {
        if (!go.ActiveInHierarchy) return null;
        for (int i = go.ChildCount - 1; i >= 0; i--)
        {
            var child = go.GetChild(i);
            if (child.GetComponent<Canvas>() != null) continue;
            var h = HitTopmost(child, p);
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
        var canvases = CollectCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (!IsWithin(canvases[i].GameObject, only.GameObject)) continue;
            var hit = HitTopmost(canvases[i].GameObject, canvasPoint);
            if (hit == null) continue;
            for (var o = hit; o != null; o = o.Parent)
            {
                var b = o.GetComponent<Button>();
                if (b != null) return b.Interactable && b.IsActiveAndEnabled ? b : null;
            }
            return null;
        }
        return null;
    }

    private static bool IsWithin(GameObject go, GameObject root)
    {
        for (var o = go; o != null; o = o.Parent) if (o == root) return true;
        return false;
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
