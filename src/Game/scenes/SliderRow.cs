namespace CargoHaul.Game.Scenes;

/// <summary>The look of a settings slider row: its width, the name's column, the font and the handle.</summary>
public sealed record SliderRowOptions
{
    public float Width { get; init; } = 660f;
    public float Height { get; init; } = 44f;
    public float LabelWidth { get; init; } = 210f;
    public float FontSize { get; init; } = 22f;
    public float HandleSize { get; init; } = 30f;
    /// <summary>Space between the name and the track.</summary>
    public float Gap { get; init; } = 8f;
    /// <summary>Room for the value at the right end, its text against the row's right edge; it includes the space after the track.</summary>
    public float ValueWidth { get; init; } = 78f;
}

/// <summary>A settings row laid out left to right: the setting's name, a track that takes the room left over, and the value.</summary>
public static class SliderRow
{
    private static readonly Color LabelColor = new(0.7f, 0.75f, 0.82f);

    /// <summary>Builds the row under <paramref name="parent"/> (placed by the parent's layout, or where the caller puts it).</summary>
    public static Slider Build(GameObject parent, string name, string label, SliderRowOptions o, out Text value)
    {
        var row = new GameObject(parent.Engine, name, parent);
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(o.Width, o.Height);
        var layout = row.AddComponent<RowLayout>();
        layout.Gap = o.Gap;
        layout.Vertical = LayoutAlign.Center;
        var middleLeft = new Vector2(0, 0.5f);
        Ui.Label(row, "Label", label, o.FontSize, middleLeft, Vector2.Zero, new Vector2(o.LabelWidth, 40), TextAlignment.MiddleLeft, LabelColor);
        var track = Ui.Panel(row, "Track", new Color(1f, 1f, 1f, 0.16f), new Vector2(0, 14), middleLeft, Vector2.Zero, 7f);
        track.AddComponent<LayoutElement>().Flexible = 1;
        var fill = Ui.Panel(track, "Fill", Ui.ButtonColor);
        fill.GetComponent<Image>()!.CornerRadius = 7f;
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Ui.Panel(track, "Handle", Color.White, new Vector2(o.HandleSize, o.HandleSize), middleLeft, Vector2.Zero, o.HandleSize / 2);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        // The whole track takes the press.
        track.AddComponent<Button>();
        value = Ui.Label(row, "Value", "", o.FontSize, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(o.ValueWidth, 40), TextAlignment.MiddleRight);

        var slider = track.AddComponent<Slider>();
        slider.Fill = fill.GetComponent<RectTransform>();
        slider.Handle = handle.GetComponent<RectTransform>();
        return slider;
    }
}
