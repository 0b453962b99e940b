using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.State;

/// <summary>The player's driving preferences, kept in the desktop preferences file and handed to the truck's keyboard handling.</summary>
public static class DrivingPreferences
{
    /// <summary>How quickly held steering keys turn the wheel, 0.25 to 3 (1 the default).</summary>
    public static readonly Preference<float> SteeringSensitivity = Preference<float>.Range("steeringSensitivity", 1f, 0.25f, 3f);

    /// <summary>How much the steering of held keys falls with speed, 0 to 3 (1 the default).</summary>
    public static readonly Preference<float> SpeedSensitivity = Preference<float>.Range("speedSensitivity", 1f, 0f, 3f);

    /// <summary>Hands the stored values to the truck's keyboard handling.</summary>
    public static void Apply(PreferencesStore prefs)
    {
        VehicleSettings.steeringSensitivity = prefs.Get(SteeringSensitivity);
        VehicleSettings.speedSensitivity = prefs.Get(SpeedSensitivity);
    }

    /// <summary>Stores and applies a new steering sensitivity (saved when the slider is let go).</summary>
    public static void SetSteering(PreferencesStore prefs, float value)
    {
        prefs.Set(SteeringSensitivity, value);
        Apply(prefs);
    }

    /// <summary>Stores and applies a new speed sensitivity.</summary>
    public static void SetSpeed(PreferencesStore prefs, float value)
    {
        prefs.Set(SpeedSensitivity, value);
        Apply(prefs);
    }
}
