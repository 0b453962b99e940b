/*
 * Builds the button captions for sound, map and display options from the engine's current state.
 * The static methods each turn one setting into text and store nothing, so other components can
 * call them too, as DisplayModeLabels does for display mode and resolution. The component itself
 * writes just three captions, each time it is enabled; a setting changed while the panel stays
 * open needs its caption written by whoever changes it.
 */
using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>Keeps the sound panel's switches telling the truth when it opens (the music switch may have been used from the menu's icon row).</summary>
public sealed class SoundPanelLabels : Behaviour
{
    public Text? Mute;
    public Text? Music;
    public Text? Map;

    /// <summary>
    /// A text left unassigned is skipped, so a panel may carry only some of the three.
    /// </summary>
    protected override void OnEnable()
    {
        if (Mute != null) Mute.Value = MuteLabel(Engine);
        if (Music != null) Music.Value = MusicLabel(Engine);
        if (Map != null) Map.Value = MapLabel(Engine);
    }

    public static string MapLabel(GameEngine engine) => engine.Preferences.Get(State.HudPreferences.RouteMap) ? "Route map: on" : "Route map: off";

    public static string VSyncLabel(GameEngine engine) => engine.Preferences.Get(DisplayPreferences.VSync) ? "VSync: on" : "VSync: off";

    /// <summary>
    /// The pattern accepts only a value above zero: 60 gives "Frame cap: 60", while 0 or a negative
    /// number gives "none".
    /// </summary>
    public static string CapLabel(GameEngine engine) => engine.Preferences.Get(DisplayPreferences.FrameRateCap) is int cap and > 0
        ? "Frame cap: " + cap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Frame cap: none";

    public static string QualityLabel(GameEngine engine) => DisplayPreferences.QualityOf(engine.Preferences) switch
    {
        DisplayPreferences.QualityLevel.Low => "Quality: low",
        DisplayPreferences.QualityLevel.Medium => "Quality: medium",
        _ => "Quality: high",
    };

    public static string AntiAliasingLabel(GameEngine engine) => engine.Preferences.Get(DisplayPreferences.AntiAliasing) ? "Anti-aliasing: on" : "Anti-aliasing: off";

    /// <summary>
    /// Any mode other than the two named reads as windowed.
    /// </summary>
    public static string DisplayLabel(GameEngine engine) => engine.Render.DisplayMode switch
    {
        CargoHaul.Engine.Rendering.DisplayMode.Borderless => "Display: borderless",
        CargoHaul.Engine.Rendering.DisplayMode.FullScreen => "Display: full screen",
        _ => "Display: windowed",
    };

    public static string ResolutionLabel(GameEngine engine) => "Resolution: " + engine.Render.FullScreenResolution;

    /// <summary>
    /// Mute comes from the live audio state, whereas the music caption below goes through Progress
    /// over the engine's settings.
    /// </summary>
    public static string MuteLabel(GameEngine engine) => engine.Audio.Muted ? "Sound: muted" : "Sound: on";

    public static string MusicLabel(GameEngine engine) => new Progress(engine.Settings).AudioPaused ? "Music: off" : "Music: on";
}
