namespace CargoHaul.Game.Scenes;

/// <summary>
/// Everything that makes one of the game's buttons, so a builder says what a button is rather than passing a row of
/// numbers: its caption, size, colours, font, icon, where it sits and what a click does. Inside a row, column or grid
/// the layout places the button and <see cref="Anchor"/> and <see cref="Offset"/> are not used.
/// </summary>
public sealed record ButtonOptions
{
    /// <summary>The centred caption (a child named "Label"); none makes a bare button for pictures and labels of its own.</summary>
    public string? Text { get; init; } = "";
    public Vector2 Size { get; init; } = new(240, 66);
    /// <summary>The button's colour at rest; the game's orange when not set.</summary>
    public Color? Color { get; init; }
    /// <summary>The pressed colour is the rest colour times this.</summary>
    public float PressedShade { get; init; } = 0.75f;
    public float FontSize { get; init; } = 28f;
    public Color? TextColor { get; init; }
    /// <summary>A picture in the middle (a child named "Icon"), drawn over the caption.</summary>
    public Texture2D? Icon { get; init; }
    /// <summary>The icon's side, reference pixels; just over half the button's smaller side when not set.</summary>
    public float? IconSize { get; init; }
    public Vector2 Anchor { get; init; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; init; }
    /// <summary>Corner rounding; half the height up to 16 when not set.</summary>
    public float? Corner { get; init; }
    public Action? OnClick { get; init; }
    /// <summary>Keyboard and pad focus lands here when the panel opens.</summary>
    public bool IsDefault { get; init; }
    /// <summary>Escape (or the pad's back button) presses this one while its panel is open: the panel's way back.</summary>
    public bool IsCancel { get; init; }
}
