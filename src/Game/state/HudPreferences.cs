using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.State;

/// <summary>What the driving view shows beyond the design's HUD, kept in the desktop preferences file.</summary>
public static class HudPreferences
{
    /// <summary>The small route map in the corner of the driving view (on unless turned off).</summary>
    public static readonly Preference<bool> RouteMap = new("routeMap", true);

    /// <summary>The chase camera's field of view at a standstill, degrees (it widens a little with speed).</summary>
    public static readonly Preference<float> FieldOfView = Preference<float>.Range("fieldOfView", 60f, 45f, 95f);

    /// <summary>When the on-screen driving controls show: 0 automatic (while the pointer is used), 1 always, 2 never.</summary>
    public static readonly Preference<int> TouchControls = new("touchControls", (int)MobileControlsVisibility.Auto, v => Math.Clamp(v, 0, 2));

    /// <summary>The stored choice of when the on-screen driving controls show.</summary>
    public static MobileControlsVisibility TouchControlsOf(PreferencesStore prefs) => (MobileControlsVisibility)prefs.Get(TouchControls);

    /// <summary>The caption of the controls page's switch for it.</summary>
    public static string TouchControlsLabel(MobileControlsVisibility v) => v switch
    {
        MobileControlsVisibility.AlwaysOn => "On-screen controls: on",
        MobileControlsVisibility.AlwaysOff => "On-screen controls: off",
        _ => "On-screen controls: auto",
    };

    /// <summary>How much wider the chase view gets at speed, degrees.</summary>
    public const float SpeedWidening = 12f;

    /// <summary>Hands the stored view to a chase camera.</summary>
    public static void ApplyView(PreferencesStore prefs, ChaseCamera chase)
    {
        float fov = prefs.Get(FieldOfView);
        chase.BaseFieldOfView = fov;
        chase.MaxFieldOfView = fov + SpeedWidening;
    }
}
