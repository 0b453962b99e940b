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
        var steering = Row(parent, "Steering Sensitivity", "Steering speed (keys)", anchor, offset, width, DrivingPreferences.SteeringSensitivity,
            0.25f, 3f, v => DrivingPreferences.SetSteering(prefs, v));
        var speed = Row(parent, "Speed Sensitivity", "Less steering at speed", anchor, offset + new Vector2(0, 56), width, DrivingPreferences.SpeedSensitivity,
            0f, 3f, v => DrivingPreferences.SetSpeed(prefs, v));
        return (steering, speed);
    }

    private static Slider Row(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, float width,
        Preference<float> pref, float min, float max, Action<float> set)
    {
        var prefs = parent.Engine.Preferences;
        var row = new GameObject(parent.Engine, name, parent);
        row.AddComponent<RectTransform>().Place(anchor, offset, new Vector2(width, 44));
        float labelWidth = width * 0.36f, valueWidth = 70f, trackWidth = width - labelWidth - valueWidth - 24f;
        Ui.Label(row, "Label", label, 20, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(labelWidth, 40), TextAlignment.MiddleLeft, new Color(0.7f, 0.75f, 0.82f));

        var track = Ui.Panel(row, "Track", new Color(1f, 1f, 1f, 0.16f), new Vector2(trackWidth, 14), new Vector2(0, 0.5f), new Vector2(labelWidth + 8f, 0), 7f);
        var fill = Ui.Panel(track, "Fill", Ui.ButtonColor);
        fill.GetComponent<Image>()!.CornerRadius = 7f;
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Ui.Panel(track, "Handle", Color.White, new Vector2(30, 30), new Vector2(0, 0.5f), Vector2.Zero, 15f);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        // The whole track (and a little around it, for a finger) takes the press.
        track.AddComponent<Button>();
        var value = Ui.Label(row, "Value", "", 20, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(valueWidth, 40), TextAlignment.MiddleRight);

        var slider = track.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = 0.05f;
        slider.Fill = fill.GetComponent<RectTransform>();
        slider.Handle = handle.GetComponent<RectTransform>();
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
