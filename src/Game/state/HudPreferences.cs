using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.State;

/// <summary>What the driving view shows beyond the design's HUD, kept in the desktop preferences file.</summary>
public static class HudPreferences
{
    /// <summary>The small route map in the corner of the driving view (on unless turned off).</summary>
    public static readonly Preference<bool> RouteMap = new("routeMap", true);
}
