/*
 * Turns a stored choice of key, pad button or stick direction into yes/no answers about the
 * current frame, and into text for files and for the screen. The value holds no device state:
 * IsHeld and WentDown read an InputState passed in, so their answers belong to the frame it last
 * sampled. Code is an enum value cast to int, and Kind decides which enum it is cast back to, so
 * the two must be set together, as the Of overloads do. ToString and TryParse form a pair and must
 * change together, or saved bindings stop loading; Describe is for display and is not read back.
 */
using System.Globalization;

namespace CargoHaul.Engine.Input;

/// <summary>What a binding listens to.</summary>
public enum BindingKind { None, Key, PadButton, PadAxis }

/// <summary>
/// One key, pad button or pad axis direction that works an action. An axis counts as held past
/// <see cref="AxisThreshold"/> in its direction (<see cref="Sign"/> +1 or -1). Written as "key:W",
/// "pad:South" or "axis:LeftX-" in files.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code, int Sign = 1)
{
    /// <summary>How far an axis must go (0 to 1) to count as held.</summary>
    public const float AxisThreshold = 0.5f;

    /// <summary>
    /// The default value has Sign 0, while the constructor's default is 1. A binding made with
    /// new(BindingKind.None, 0) is therefore not equal to this one, which is why IsNone looks at
    /// Kind alone.
    /// </summary>
    public static readonly InputBinding None = default;

    public static InputBinding Of(KeyCode key) => new(BindingKind.Key, (int)key);
    public static InputBinding Of(GamepadButton button) => new(BindingKind.PadButton, (int)button);
    /// <summary>
    /// Sign is reduced to -1 or +1 because it multiplies the axis value before the threshold test,
    /// and because record equality compares it. With sign -3 the binding stores -1, so an axis at
    /// -0.6 gives 0.6 and counts as held. Zero becomes +1.
    /// </summary>
    public static InputBinding Of(GamepadAxis axis, int sign) => new(BindingKind.PadAxis, (int)axis, sign < 0 ? -1 : 1);

    public bool IsNone => Kind == BindingKind.None;

    /// <summary>Held now.</summary>
    public bool IsHeld(InputState input) => Kind switch
    {
        BindingKind.Key => input.GetKey((KeyCode)Code),
        BindingKind.PadButton => input.GamepadConnected && input.GetGamepadButton((GamepadButton)Code),
        BindingKind.PadAxis => input.GamepadConnected && input.GetGamepadAxis((GamepadAxis)Code) * Sign >= AxisThreshold,
        _ => false,
    };

    /// <summary>Went down this frame (an axis: crossed the threshold since the last frame).</summary>
    public bool WentDown(InputState input) => Kind switch
    {
        BindingKind.Key => input.GetKeyDown((KeyCode)Code),
        BindingKind.PadButton => input.GamepadConnected && input.GetGamepadButtonDown((GamepadButton)Code),
        BindingKind.PadAxis => input.GamepadConnected && input.GetGamepadAxis((GamepadAxis)Code) * Sign >= AxisThreshold
                               && input.GetPreviousGamepadAxis((GamepadAxis)Code) * Sign < AxisThreshold,
        _ => false,
    };

    /// <summary>The form kept in files.</summary>
    public override string ToString() => Kind switch
    {
        BindingKind.Key => "key:" + (KeyCode)Code,
        BindingKind.PadButton => "pad:" + (GamepadButton)Code,
        BindingKind.PadAxis => "axis:" + (GamepadAxis)Code + (Sign < 0 ? "-" : "+"),
        _ => "none",
    };

    /// <summary>Reads the file form; anything else (an unknown key, a typo) is false.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        // Set first so that each failing path hands back None. The text "none" gives the same
        // value but returns true, so only the result tells an unbound action from unreadable text.
        binding = None;
        if (string.IsNullOrEmpty(text)) return false;
        if (text == "none") return true;
        int colon = text.IndexOf(':');
        // Rejects text with no colon (-1) and text with nothing before it (0).
        if (colon <= 0) return false;
        var kind = text[..colon];
        var name = text[(colon + 1)..];
        switch (kind)
        {
            // Enum.TryParse also accepts digits, so IsNumber turns away "key:5" even where 5 is a
            // defined value. The range test keeps out None and Count, and so keeps Code a valid
            // index into the key array that InputState reads. Names are case-sensitive.
            case "key" when Enum.TryParse<KeyCode>(name, false, out var k) && k is > KeyCode.None and < KeyCode.Count && Enum.IsDefined(k) && !IsNumber(name):
                binding = Of(k);
                return true;
            case "pad" when Enum.TryParse<GamepadButton>(name, false, out var b) && b < GamepadButton.Count && Enum.IsDefined(b) && !IsNumber(name):
                binding = Of(b);
                return true;
            // The last character is the direction and the rest is the axis name: "LeftX-" gives
            // LeftX with sign -1. A name without a direction is refused.
            case "axis" when name.Length > 1 && (name[^1] == '+' || name[^1] == '-')
                             && Enum.TryParse<GamepadAxis>(name[..^1], false, out var a) && a < GamepadAxis.Count && Enum.IsDefined(a) && !IsNumber(name[..^1]):
                binding = Of(a, name[^1] == '-' ? -1 : 1);
                return true;
            default:
                return false;
        }
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>A short name for the screen: "W", "Left Shift", "Pad A", "Stick left".</summary>
    public string Describe() => Kind switch
    {
        BindingKind.Key => KeyName((KeyCode)Code),
        BindingKind.PadButton => (GamepadButton)Code switch
        {
            GamepadButton.South => "Pad A",
            GamepadButton.East => "Pad B",
            GamepadButton.West => "Pad X",
            GamepadButton.North => "Pad Y",
            GamepadButton.LeftBumper => "Pad LB",
            GamepadButton.RightBumper => "Pad RB",
            GamepadButton.Back => "Pad Back",
            GamepadButton.Start => "Pad Start",
            GamepadButton.DpadUp => "D-pad up",
            GamepadButton.DpadDown => "D-pad down",
            GamepadButton.DpadLeft => "D-pad left",
            GamepadButton.DpadRight => "D-pad right",
            GamepadButton.LeftStick => "Left stick press",
            GamepadButton.RightStick => "Right stick press",
            var b => "Pad " + b,
        },
        BindingKind.PadAxis => ((GamepadAxis)Code, Sign) switch
        {
            (GamepadAxis.LeftX, < 0) => "Stick left",
            (GamepadAxis.LeftX, _) => "Stick right",
            (GamepadAxis.LeftY, < 0) => "Stick up",
            (GamepadAxis.LeftY, _) => "Stick down",
            (GamepadAxis.RightX, < 0) => "Right stick left",
            (GamepadAxis.RightX, _) => "Right stick right",
            (GamepadAxis.RightY, < 0) => "Right stick up",
            (GamepadAxis.RightY, _) => "Right stick down",
            (GamepadAxis.LeftTrigger, _) => "Left trigger",
            _ => "Right trigger",
        },
        _ => "-",
    };

    /// <summary>
    /// Digit keys are named by their distance from Alpha0, so Alpha7 shows as "7"; this relies on
    /// the ten values being consecutive and ascending in KeyCode.
    /// </summary>
    private static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Return => "Enter",
        _ => k.ToString(),
    };
}
