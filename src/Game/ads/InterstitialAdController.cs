using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The interstitial behind the facade: one advert of its unit, loaded again after each close or failure to open.
/// A failed load is not retried. The network answers on a worker thread; only the indicator is switched on the main thread.
/// </summary>
public sealed class InterstitialAdController : Behaviour, IAdFormatController
{
    /// <summary>Optional indicator: on after a load, off after a show or a destroy.</summary>
    public GameObject? AdLoadedStatus;

    private readonly string _adUnitId = DeploymentSettings.Current.Ads.InterstitialUnitId;
    private InterstitialAdvert? _interstitialAd;

    /// <summary>The advert held now, if any.</summary>
    public InterstitialAdvert? Advert => Volatile.Read(ref _interstitialAd);

    public void LoadAd()
    {
        var log = Engine.Log;
        if (Advert != null) DestroyAd();
        log.Info("Loading interstitial ad.");
        AdNetwork.Of(Engine).LoadInterstitial(_adUnitId, new AdvertRequest(), (ad, error) =>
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
            Volatile.Write(ref _interstitialAd, ad);
            AdEventLines.FullScreen(ad, AdEventLines.InterstitialPrefix, log);
            ad.FullScreenClosed += () =>
            {
                log.Info("Interstitial Ad full screen content closed.");
                LoadAd();
            };
            ad.FullScreenFailedToOpen += e =>
            {
                log.Error("Interstitial ad failed to open full screen content with error : " + e);
                LoadAd();
            };
            AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, true);
        });
    }

    public void ShowAd()
    {
        var ad = Advert;
        if (ad != null && ad.CanShow())
        {
            Engine.Log.Info("Showing interstitial ad.");
            ad.Show();
        }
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

    // A full-screen advert has nothing to hide: the player closes it.
    void IAdFormatController.HideAd() { }
}
