/*
 * Holds at most one banner view in a shared field that is read and swapped atomically. LoadAd
 * creates the view and wires its events when none is held, then requests an advert on it. ShowAd
 * and HideAd do nothing until that has happened, and DestroyAd empties the field so that the next
 * LoadAd builds a new view.
 */
using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>The banner behind the facade: one standard banner view at the top, created and loaded once, then shown and hidden.</summary>
public sealed class BannerViewController : Behaviour, IAdFormatController
{
    /// <summary>Optional indicator: on once the view loaded an advert, off after a destroy.</summary>
    public GameObject? AdLoadedStatus;

    private readonly string _adUnitId = DeploymentSettings.Current.Ads.BannerUnitId;
    private BannerAdvert? _bannerView;

    /// <summary>The banner view held now, if any.</summary>
    public BannerAdvert? View => Volatile.Read(ref _bannerView);

    public void LoadAd()
    {
        var log = Engine.Log;
        if (View == null)
        {
            log.Info("Creating banner view.");
            // With no view held, this just switches the indicator off until the new view loads.
            DestroyAd();
            var view = AdNetwork.Of(Engine).CreateBanner(_adUnitId, BannerSize.Standard, BannerPosition.Top);
            var runtime = KitRuntime.Of(Engine);
            view.Loaded += () =>
            {
                log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
                AdStatusIndicator.Set(runtime, AdLoadedStatus, true);
            };
            view.LoadFailed += e => log.Error("Banner view failed to load an ad with error : " + e);
            AdEventLines.Banner(view, log);
            // Stored after the handlers are attached, so a reader of View never gets a half-wired
            // one.
            Volatile.Write(ref _bannerView, view);
            log.Info("Banner view created.");
        }
        log.Info("Loading banner ad.");
        // Runs on each call: a second LoadAd reloads the held view.
        View!.Load(AdRequests.Build(Engine, AdEventLines.BannerPrefix));
    }

    public void ShowAd()
    {
        var view = View;
        if (view == null) return;
        Engine.Log.Info("Showing banner view.");
        view.Show();
    }

    public void HideAd()
    {
        var view = View;
        if (view == null) return;
        Engine.Log.Info("Hiding banner view.");
        view.Hide();
    }

    public void DestroyAd()
    {
        // The swap lets only one of two overlapping calls destroy the view.
        var view = Interlocked.Exchange(ref _bannerView, null);
        if (view != null)
        {
            Engine.Log.Info("Destroying banner view.");
            view.Destroy();
        }
        AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, false);
    }
}
