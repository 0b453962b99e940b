using System.Globalization;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The two keyboard-steering sliders (how quickly held keys turn the wheel, and how much less they turn it at speed),
/// built into a settings panel. They show the stored preferences, apply a change at once and save it when let go.
/// </summary>
public static class SensitivitySliders
{
    /// <summary>Builds both rows, one under the other, under <paramref name="parent"/> at an anchor and offset; returns the two sliders.</summary>
    public static (Slider Steering, Slider Speed) Build(GameObject parent, Vector2 anchor, Vector2 offset, float width)
    {
        var prefs = parent.Engine.Preferences;
        const float height = 44, gap = 12;
        var column = Ui.Column(parent, "Sensitivity", anchor, offset, new Vector2(width, 2 * height + gap), gap, LayoutAlign.Start).GameObject;
        var look = new SliderRowOptions { Width = width, Height = height, LabelWidth = width * 0.36f, FontSize = 20 };
        var steering = Row(column, "Steering Sensitivity", "Steering speed (keys)", look, DrivingPreferences.SteeringSensitivity,
            0.25f, 3f, v => DrivingPreferences.SetSteering(prefs, v));
        var speed = Row(column, "Speed Sensitivity", "Less steering at speed", look, DrivingPreferences.SpeedSensitivity,
            0f, 3f, v => DrivingPreferences.SetSpeed(prefs, v));
        return (steering, speed);
    }

    private static Slider Row(GameObject parent, string name, string label, SliderRowOptions look,
        Preference<float> pref, float min, float max, Action<float> set)
    {
        var prefs = parent.Engine.Preferences;
        var slider = SliderRow.Build(parent, name, label, look, out var value);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = 0.05f;
        slider.Value = prefs.Get(pref);
        value.Value = Show(slider.Value);
        slider.ValueChanged += v =>
        {
            set(v);
            value.Value = Show(v);
        };
        slider.ValueCommitted += _ => prefs.Save();
        return slider;
    }

    private static string Show(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
}
