using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>Switches a controller's optional "advert loaded" indicator, on the main thread whichever thread asks.</summary>
internal static class AdStatusIndicator
{
    public static void Set(KitRuntime runtime, GameObject? indicator, bool on)
    {
        if (indicator == null) return;
        runtime.OnMainThread(() =>
        {
            if (!indicator.IsDestroyed) indicator.SetActive(on);
        });
    }
}
