namespace CargoHaul.Game.Scenes;

/// <summary>Small builders for the game's UI: canvases, panels, labels and buttons in one consistent look.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.88f);
    public static readonly Color ButtonColor = new(0.95f, 0.62f, 0.12f);
    public static readonly Color SecondaryButtonColor = new(0.25f, 0.55f, 0.85f);
    public static readonly Color DangerButtonColor = new(0.85f, 0.27f, 0.22f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f);
    public static readonly Color Accent = new(1f, 0.8f, 0.2f);

    /// <summary>Draw order of dialogs and full-screen panels: above the advert banner (900), below the advert kits' own screens.</summary>
    public const int OverBannerOrder = 910;

    /// <summary>Height of the strip at the top of the screen the banner may cover, reference pixels: titles and controls of
    /// the screens the banner shows over stay below it, or beside its middle part.</summary>
    public const float BannerClearance = 90f;

    /// <summary>Makes a dialog or full-screen panel draw, and take presses, above the advert banner; it keeps its place in the layout.</summary>
    public static GameObject OverBanner(GameObject panel)
    {
        if (panel.GetComponent<Canvas>() == null) panel.AddComponent<Canvas>().SortOrder = OverBannerOrder;
        return panel;
    }

    /// <summary>Makes a fixed-height bar span its parent's whole width at the top.</summary>
    public static GameObject SpanWidth(GameObject bar, float height)
    {
        var rt = bar.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, height);
        return bar;
    }

    public static GameObject Canvas(GameEngine engine, string name, int sortOrder = 0)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty rectangle filling its parent (a group that is switched as one).</summary>
    public static GameObject Group(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A coloured rectangle; full-screen when no size is given.</summary>
    public static GameObject Panel(GameObject parent, string name, Color color, Vector2? size = null, Vector2? anchor = null, Vector2? offset = null, float corner = 18f)
    {
        var go = new GameObject(parent.Engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        if (size is { } s) rt.Place(anchor ?? new Vector2(0.5f, 0.5f), offset ?? Vector2.Zero, s);
        else rt.Stretch();
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = size == null ? 0 : corner;
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        TextAlignment align = TextAlignment.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? TextColor;
        return t;
    }

    /// <summary>A button as its options describe it.</summary>
    public static Button Button(GameObject parent, string name, ButtonOptions o)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(o.Anchor, o.Offset, o.Size);
        var img = go.AddComponent<Image>();
        img.CornerRadius = o.Corner ?? Math.Min(o.Size.Y / 2f, 16f);
        var b = go.AddComponent<Button>();
        b.TargetImage = img;
        var color = o.Color ?? ButtonColor;
        b.NormalColor = color;
        b.PressedColor = color * o.PressedShade;
        // The button tints its image by state; the image itself stays white so the colour is applied once.
        img.Color = Color.White;
        if (o.OnClick != null) b.AddListener(o.OnClick);
        b.IsDefault = o.IsDefault;
        b.IsCancel = o.IsCancel;
        if (o.Text != null)
        {
            var text = Label(go, "Label", o.Text, o.FontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, o.Size, color: o.TextColor);
            text.GameObject.GetComponent<RectTransform>()!.Stretch();
        }
        if (o.Icon != null)
        {
            var side = o.IconSize ?? MathF.Min(o.Size.X, o.Size.Y) * 0.56f;
            Picture(go, "Icon", o.Icon, new Vector2(0.5f, 0.5f), Vector2.Zero, side);
        }
        return b;
    }

    /// <summary>A picture that lets presses through, at a fixed square size.</summary>
    public static Image Picture(GameObject parent, string name, Texture2D picture, Vector2 anchor, Vector2 offset, float size)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.Sprite = picture;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An empty rectangle that lays its children out left to right, centred both ways unless told otherwise.</summary>
    public static RowLayout Row(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float gap,
        LayoutAlign align = LayoutAlign.Center, UiPadding padding = default) =>
        Container<RowLayout>(parent, name, anchor, offset, size, gap, align, padding, vertical: false);

    /// <summary>An empty rectangle that stacks its children top to bottom, centred both ways unless told otherwise.</summary>
    public static ColumnLayout Column(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float gap,
        LayoutAlign align = LayoutAlign.Center, UiPadding padding = default) =>
        Container<ColumnLayout>(parent, name, anchor, offset, size, gap, align, padding, vertical: true);

    /// <summary>An empty rectangle just the size of <paramref name="columns"/> × <paramref name="rows"/> cells, which it lays its children into.</summary>
    public static GridLayout Grid(GameObject parent, string name, Vector2 anchor, Vector2 offset, int columns, int rows, Vector2 cell, float gap, float? rowGap = null)
    {
        var size = new Vector2(columns * cell.X + (columns - 1) * gap, rows * cell.Y + (rows - 1) * (rowGap ?? gap));
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        var g = go.AddComponent<GridLayout>();
        g.Columns = columns;
        g.CellSize = cell;
        g.Gap = gap;
        g.RowGap = rowGap;
        return g;
    }

    private static T Container<T>(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float gap,
        LayoutAlign align, UiPadding padding, bool vertical) where T : LayoutGroup, new()
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>().Place(anchor, offset, size);
        var l = go.AddComponent<T>();
        l.Gap = gap;
        l.Padding = padding;
        l.Horizontal = vertical ? LayoutAlign.Center : align;
        l.Vertical = vertical ? align : LayoutAlign.Center;
        return l;
    }

    /// <summary>A centred dialog: a dark card (the root's first child) with a title and an optional body text.</summary>
    public static DialogView Dialog(GameObject parent, string name, string title, string? body, Vector2 size, bool dimBackground = true)
    {
        var root = OverBanner(dimBackground ? Panel(parent, name, new Color(0, 0, 0, 0.45f)) : Group(parent, name));
        var card = Panel(root, "Card", PanelColor, size);
        var t = Label(card, "Title", title, 44f, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(size.X - 40, 60), color: Accent);
        var b = body == null ? null
            : Label(card, "Body", body, 26f, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(size.X - 60, size.Y - 200));
        return new DialogView(root, card, t, b);
    }
}
