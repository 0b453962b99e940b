using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The rewarded video behind the facade. A reward earned while the truck store exists pays 250 cash through it, once,
/// on the main thread during the next frame; the network's own amount only goes to the log.
/// </summary>
public sealed class RewardedAdController : Behaviour, IAdFormatController
{
    /// <summary>Optional indicator: on after a load, off after a show or a destroy.</summary>
    public GameObject? AdLoadedStatus;

    private readonly string _adUnitId = DeploymentSettings.Current.Ads.RewardedUnitId;
    private RewardedAdvert? _rewardedAd;
    private int _loadTurn;

    /// <summary>The advert held now, if any.</summary>
    public RewardedAdvert? Advert => Volatile.Read(ref _rewardedAd);

    public void LoadAd()
    {
        var log = Engine.Log;
        if (Advert != null) DestroyAd();
        log.Info("Loading rewarded ad.");
        int turn = Interlocked.Increment(ref _loadTurn);
        AdNetwork.Of(Engine).LoadRewarded(_adUnitId, AdRequests.Build(Engine, AdEventLines.RewardedPrefix), (ad, error) =>
        {
            if (error != null)
            {
                log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
                return;
            }
            log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            // A later load was asked for meanwhile; its answer is the one kept.
            if (Volatile.Read(ref _loadTurn) != turn)
            {
                ad.Destroy();
                return;
            }
            Volatile.Write(ref _rewardedAd, ad);
            AdEventLines.FullScreen(ad, AdEventLines.RewardedPrefix, log);
            ad.FullScreenClosed += () =>
            {
                log.Info("Rewarded Ad full screen content closed.");
                LoadNextAfter(ad);
            };
            ad.FullScreenFailedToOpen += e =>
            {
                log.Error("Rewarded ad failed to open full screen content with error : " + e);
                LoadNextAfter(ad);
            };
            AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, true);
        });
    }

    /// <summary>Loads the next advert once <paramref name="done"/> can no longer show, unless a newer one is held or on its way.</summary>
    private void LoadNextAfter(RewardedAdvert done)
    {
        if (Advert != done || !(done.WasShown || done.IsDestroyed)) return;
        LoadAd();
    }

    public void ShowAd()
    {
        var ad = Advert;
        if (ad != null && ad.CanShow())
        {
            Engine.Log.Info("Showing rewarded ad.");
            var log = Engine.Log;
            var runtime = KitRuntime.Of(Engine);
            ad.Show(reward =>
            {
                log.Info(string.Format("Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
                VideoRewardPayment.PayOnMainThread(runtime);
            }, VideoRewardPayment.Offer());
        }
        else Engine.Log.Error("Rewarded ad is not ready yet.");
        AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, false);
    }

    public void DestroyAd()
    {
        var ad = Interlocked.Exchange(ref _rewardedAd, null);
        if (ad != null)
        {
            Engine.Log.Info("Destroying rewarded ad.");
            ad.Destroy();
        }
        AdStatusIndicator.Set(KitRuntime.Of(Engine), AdLoadedStatus, false);
    }

    // A full-screen advert has nothing to hide: the player closes it.
    void IAdFormatController.HideAd() { }
}
