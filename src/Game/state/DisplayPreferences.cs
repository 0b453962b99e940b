using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.State;

/// <summary>The display settings of the desktop game, kept in the preferences file: vsync, frame cap, quality preset
/// (draw distance, snow density, terrain detail) and anti-aliasing. The window reads them from the engine's render
/// settings each frame. The window's mode and full-screen resolution live in the window's own section.</summary>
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

    /// <summary>Terrain mesh detail at each preset: the sample step near the camera, the step beyond, and where the far step starts (metres).</summary>
    public static (int Near, int Far, float Distance) TerrainDetailOf(QualityLevel q) => q switch
    {
        QualityLevel.Low => (2, 4, 60f),
        QualityLevel.Medium => (1, 2, 150f),
        _ => (1, 1, float.PositiveInfinity),
    };

    public static QualityLevel QualityOf(PreferencesStore prefs) => (QualityLevel)prefs.Get(Quality);

    /// <summary>Hands the stored settings to the engine's render settings, used from the next frame drawn.</summary>
    public static void Apply(PreferencesStore prefs, RenderSettings render)
    {
        var q = QualityOf(prefs);
        render.DrawDistance = DrawDistanceOf(q);
        render.ParticleDensity = SnowDensityOf(q);
        (render.TerrainNearStep, render.TerrainFarStep, render.TerrainDetailDistance) = TerrainDetailOf(q);
        render.VSync = prefs.Get(VSync);
        render.FrameRateCap = prefs.Get(FrameRateCap);
        render.AntiAliasing = prefs.Get(AntiAliasing);
    }

    /// <summary>The display mode after the one in use, windowed → borderless → full screen → windowed; a full-screen
    /// pick also becomes the mode F11 and Alt+Enter switch to. The window switches at its next frame and keeps it.</summary>
    public static void NextDisplayMode(RenderSettings render)
    {
        var next = render.DisplayMode switch
        {
            DisplayMode.Windowed => DisplayMode.Borderless,
            DisplayMode.Borderless => DisplayMode.FullScreen,
            _ => DisplayMode.Windowed,
        };
        render.DisplayMode = next;
        if (next != DisplayMode.Windowed) render.FullScreenMode = next;
    }

    /// <summary>The next smaller resolution the monitor offers for exclusive full screen, round to the largest; nothing without a list.</summary>
    public static void NextResolution(RenderSettings render)
    {
        var list = render.Resolutions;
        if (list.Count == 0) return;
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == render.FullScreenResolution) at = i;
        render.FullScreenResolution = list[(at + 1) % list.Count];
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
