using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.State;

/// <summary>The display settings of the desktop game, kept in the preferences file: vsync, frame cap, quality preset
/// and anti-aliasing. The window reads them from the engine's render settings each frame.</summary>
public static class DisplayPreferences
{
    /// <summary>The quality presets, lightest first.</summary>
    public enum QualityLevel { Low = 0, Medium = 1, High = 2 }

    /// <summary>The frame caps the settings offer, in the order a press steps through them; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public static readonly Preference<bool> VSync = new("vsync", true);
    public static readonly Preference<int> FrameRateCap = new("frameRateCap", 0, v => Array.IndexOf(FrameCaps, v) >= 0 ? v : 0);
    public static readonly Preference<int> Quality = new("quality", (int)QualityLevel.High, v => Math.Clamp(v, 0, 2));
    public static readonly Preference<bool> AntiAliasing = new("antiAliasing", false);

    /// <summary>How far the scene is drawn (the fog's distances are scaled by it) at each preset.</summary>
    public static float DrawDistanceOf(QualityLevel q) => q switch { QualityLevel.Low => 0.55f, QualityLevel.Medium => 0.8f, _ => 1f };

    /// <summary>Share of the snowflakes drawn at each preset.</summary>
    public static float SnowDensityOf(QualityLevel q) => q switch { QualityLevel.Low => 0.3f, QualityLevel.Medium => 0.6f, _ => 1f };

    public static QualityLevel QualityOf(PreferencesStore prefs) => (QualityLevel)prefs.Get(Quality);

    /// <summary>Hands the stored settings to the engine's render settings, used from the next frame drawn.</summary>
    public static void Apply(PreferencesStore prefs, RenderSettings render)
    {
        var q = QualityOf(prefs);
        render.DrawDistance = DrawDistanceOf(q);
        render.ParticleDensity = SnowDensityOf(q);
        render.VSync = prefs.Get(VSync);
        render.FrameRateCap = prefs.Get(FrameRateCap);
        render.AntiAliasing = prefs.Get(AntiAliasing);
    }

    /// <summary>The cap after <paramref name="cap"/> in <see cref="FrameCaps"/>, round to the first.</summary>
    public static int NextCap(int cap) => FrameCaps[(Math.Max(Array.IndexOf(FrameCaps, cap), -1) + 1) % FrameCaps.Length];

    /// <summary>Stores a setting, applies it at once and saves the file.</summary>
    public static void Set<T>(GameEngine engine, Preference<T> key, T value) where T : notnull
    {
        engine.Preferences.Set(key, value);
        Apply(engine.Preferences, engine.Render);
        engine.Preferences.Save();
    }
}
