/*
 * Builds screens out of engine objects: a caller makes a canvas, puts boxes on it, then nests
 * labels and buttons inside those boxes. Each builder creates a child of the parent it is given
 * and takes the engine from that parent. The class keeps no state beyond its shared colours and
 * anchors, so showing, hiding and updating a screen is left to the caller, as ConsentFormView
 * does.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Kits.Ads;

/// <summary>Builders for the kits' own screens (adverts, consent form, share sheet), drawn by the engine like any UI.</summary>
internal static class OverlayUi
{
    public static readonly Color Ink = new(0.07f, 0.08f, 0.11f);
    public static readonly Color Paper = new(0.97f, 0.97f, 0.98f);
    public static readonly Color Muted = new(0.42f, 0.45f, 0.52f);
    public static readonly Color Primary = new(0.16f, 0.45f, 0.9f);
    public static readonly Color Badge = new(0.99f, 0.78f, 0.16f);

    /// <summary>
    /// Anchors are fractions of the parent with Y growing downwards, so an inset from a bottom or
    /// right edge needs a negative offset: the consent form puts a button at BottomLeft with (44,
    /// -36).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f), BottomCenter = new(0.5f, 1), BottomLeft = new(0, 1), BottomRight = new(1, 1);

    /// <summary>A canvas below the kits' root, switched off until something shows on it.</summary>
    public static GameObject Canvas(GameObject root, string name, int sortOrder)
    {
        // Only the engine is taken from root; no parent is passed here, unlike in the other
        // builders.
        var go = new GameObject(root.Engine, name);
        root.Engine.Scenes.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.SetActive(false);
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Color color, Vector2? size = null, Vector2? anchor = null,
        Vector2? offset = null, float corner = 0f, bool blocks = true)
    {
        var go = new GameObject(parent.Engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Without a size the box fills its parent, and anchor and offset are ignored.
        if (size is { } s) rt.Place(anchor ?? Center, offset ?? Vector2.Zero, s);
        else rt.Stretch();
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = corner;
        img.RaycastTarget = blocks;
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    public static Button Button(GameObject parent, string name, string label, Action onClick, Vector2 anchor, Vector2 offset, Vector2 size,
        Color fill, Color textColor, float fontSize = 24f, float? corner = null)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        var img = go.AddComponent<Image>();
        // The default radius is capped at half the height: a height of 68 gives 12, a height of 16
        // gives 8.
        img.CornerRadius = corner ?? Math.Min(size.Y / 2f, 12f);
        var b = go.AddComponent<Button>();
        b.TargetImage = img;
        b.NormalColor = fill;
        b.PressedColor = fill * 0.8f;
        img.Color = fill;
        b.AddListener(onClick);
        // The label must stay the first child, because LabelOf reads child 0.
        var t = Label(go, "Label", label, fontSize, Center, Vector2.Zero, size, textColor);
        // Stretching replaces the placement Label just made, so the text area follows the button's
        // own rectangle.
        t.GameObject.GetComponent<RectTransform>()!.Stretch();
        return b;
    }

    /// <summary>The text of a button built by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.GameObject.GetChild(0).GetComponent<Text>()!;
}
