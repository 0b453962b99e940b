using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The interstitial behind the facade: one advert of its unit, loaded again after each close or failure to open.
/// A failed load is not retried. The network answers on a worker thread; only the indicator is switched on the main thread.
/// An advert that is loaded and ready is never thrown away: a failure to open that left it unshown keeps it, and only the
/// answer to the latest load is kept.
/// </summary>
public sealed class InterstitialAdController : Behaviour, IAdFormatController
{
    /// <summary>Optional indicator: on after a load, off after a show or a destroy.</summary>
    public GameObject? AdLoadedStatus;

    private readonly string _adUnitId = DeploymentSettings.Current.Ads.InterstitialUnitId;
    private InterstitialAdvert? _interstitialAd;
    private int _loadTurn;

    /// <summary>The advert held now, if any.</summary>
    public InterstitialAdvert? Advert => Volatile.Read(ref _interstitialAd);

    public void LoadAd()
    {
        var log = Engine.Log;
        if (Advert != null) DestroyAd();
        log.Info("Loading interstitial ad.");
        int turn = Interlocked.Increment(ref _loadTurn);
        AdNetwork.Of(Engine).LoadInterstitial(_adUnitId, AdRequests.Build(Engine, AdEventLines.InterstitialPrefix), (ad, error) =>
        {
            if (error != null)
            {
                log.Error("Interstitial ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
                return;
            }
            log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            // A later load was asked for meanwhile; its answer is the one kept.
            if (Volatile.Read(ref _loadTurn) != turn)
            {
                ad.Destroy();
                return;
            }
            Volatile.Write(ref _interstitialAd, ad);
            AdEventLines.FullScreen(ad, AdEventLines.InterstitialPrefix, log);
            ad.FullScreenClosed += () =>
            {
                log.Info("Interstitial Ad full screen content closed.");
                LoadNextAfter(ad);
            };
            ad.FullScreenFailedToOpen += e =>
            {
                log.Error("Interstitial ad failed to open full screen content with error : " + e);
                LoadNextAfter(ad);
            };
            AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, true);
        });
    }

    /// <summary>Loads the next advert once <paramref name="done"/> can no longer show, unless a newer one is held or on its way.</summary>
    private void LoadNextAfter(InterstitialAdvert done)
    {
        if (Advert != done || !(done.WasShown || done.IsDestroyed)) return;
        LoadAd();
    }

    public void ShowAd()
    {
        var ad = Advert;
        if (ad != null && ad.CanShow())
        {
            Engine.Log.Info("Showing interstitial ad.");
            ad.Show();
        }
        else if (CapReason(Engine, ad) is { } why) Engine.Log.Info($"Interstitial ad request capped: no fill ({why}).");
        else Engine.Log.Error("Interstitial ad is not ready yet.");
        AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, false);
    }

    public void DestroyAd()
    {
        var ad = Interlocked.Exchange(ref _interstitialAd, null);
        if (ad != null)
        {
            Engine.Log.Info("Destroying interstitial ad.");
            ad.Destroy();
        }
        AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, false);
    }

    /// <summary>Why the network's frequency cap keeps a loaded, unshown interstitial off the screen now; null when it does not.</summary>
    internal static string? CapReason(GameEngine engine, InterstitialAdvert? ad) =>
        ad == null || ad.WasShown || ad.IsDestroyed ? null : AdNetwork.Of(engine).InterstitialCapReason;

    // A full-screen advert has nothing to hide: the player closes it.
    void IAdFormatController.HideAd() { }
}
