using CargoHaul.Game.Menu;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// Pays an earned video reward through the truck store: exactly once per reward, on the main thread during the next
/// frame, and only while the store of the main menu is live (<see cref="StoreManager.InMenu"/>). The amount is the
/// store's: whatever the network reports, <see cref="StoreManager.watchvideoreward"/> pays 250.
/// </summary>
public static class VideoRewardPayment
{
    /// <summary>
    /// Main thread: what a video shown now pays, as the video tells the player: the store's 250 cash while the menu's store
    /// is live, nothing elsewhere.
    /// </summary>
    public static AdvertReward Offer() =>
        new("cash", StoreManager.instance is { InMenu: true } ? StoreEconomy.VideoReward : 0);

    /// <summary>Hands one payment to the main thread. Safe from any thread.</summary>
    public static void PayOnMainThread(KitRuntime runtime) => runtime.RunOnMainThread(() => PayNow());

    /// <summary>Main thread: pays now when the menu's store is live; returns whether it paid.</summary>
    internal static bool PayNow()
    {
        // The store's record outlives its scene; a store whose menu is gone pays nothing.
        if (StoreManager.instance is not { InMenu: true } store) return false;
        store.watchvideoreward();
        return true;
    }
}
