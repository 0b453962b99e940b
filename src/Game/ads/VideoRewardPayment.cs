using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// Pays an earned video reward through the store: exactly once per reward, on the main thread during the next frame,
/// and only while a live store exists (the main menu). The amount is the store's: whatever the network reports, the
/// store's <see cref="IVideoRewardStore.watchvideoreward"/> pays 250.
/// </summary>
public static class VideoRewardPayment
{
    /// <summary>The store of the current menu; it keeps pointing at that store after its scene is gone, which then pays nothing.</summary>
    public static IVideoRewardStore? Store { get; set; }

    /// <summary>Hands one payment to the main thread. Safe from any thread.</summary>
    public static void PayOnMainThread(KitRuntime runtime) => runtime.RunOnMainThread(() => PayNow());

    /// <summary>Main thread: pays now when a live store exists; returns whether it paid.</summary>
    internal static bool PayNow()
    {
        var store = Store;
        if (store == null) return false;
        if (store is Component c && (c.IsDestroyed || !c.IsAttached || c.GameObject.IsDestroyed)) return false;
        store.watchvideoreward();
        return true;
    }
}
