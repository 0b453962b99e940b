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
