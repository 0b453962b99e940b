using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.UI;

/// <summary>
/// A clickable control. A click is a press and a release over the same button; only an active, interactable
/// button under the pointer, topmost first, takes it. <see cref="IsHeld"/> tells press-and-hold controls their state.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> _onClick = new(1);

    public bool Interactable { get; set; } = true;

    /// <summary>The image tinted by state; the button's own image when not set.</summary>
    public Image? TargetImage { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>The tint under the pointer; a lighter <see cref="NormalColor"/> when not set.</summary>
    public Color? HoverColor { get; set; }

    /// <summary>The pointer is over this button now (and nothing covers it there).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The obvious button of its panel: keyboard and pad focus lands here when the panel opens, so Enter presses it.</summary>
    public bool IsDefault { get; set; }

    /// <summary>The way back of its panel: Escape or the pad's back button presses it when it is on screen.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Arrow keys and the d-pad may focus it (true unless set otherwise).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Pressed now by the pointer or a touch that started on it.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Pressed down this frame.</summary>
    public bool WentDown { get; internal set; }

    public void AddListener(Action handler) => _onClick.Add(handler);

    /// <summary>Runs the click handlers as a click would (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (int i = 0; i < _onClick.Count; i++) _onClick[i]();
    }

    protected internal override void OnDisable()
    {
        IsHeld = false;
        WentDown = false;
        IsHovered = false;
    }
}
