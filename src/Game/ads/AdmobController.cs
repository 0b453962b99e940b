using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The self-contained advert controller of the first scene, kept across every load. It sets up and initialises the
/// advert network, preloads an interstitial, a rewarded video and a banner, and offers show operations for five formats
/// and the ad inspector to scene controls. The network's answers arrive on a worker thread; what changes game state
/// (the banner view after initialisation, the reward payment, a caller's reward action) runs on the main thread.
/// </summary>
public sealed class AdmobController : Behaviour
{
    /// <summary>How long a loaded app-open advert may be shown: 4 hours.</summary>
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>Local time after which the loaded app-open advert counts as expired.</summary>
    public DateTime appOpenExpireTime = DateTime.MinValue;

    private volatile AppOpenAdvert? appOpenAd;
    private volatile BannerAdvert? bannerView;
    private volatile InterstitialAdvert? interstitialAd;
    public volatile RewardedAdvert? rewardedAd;
    private volatile RewardedInterstitialAdvert? rewardedInterstitialAd;
    private bool isShowingAppOpenAd;
    private int _interstitialTurn, _rewardedTurn, _rewardedInterstitialTurn;

    public string Admob_Banner_ANDROID_ID = "Your adMob Banner ID";
    public string Admob_Interstitial_ANDROID_ID = "Your adMob Interstitial ID";
    public string Admob_Reward_ANDROID_ID = "Your adMob Reward ID";

    /// <summary>The units for the other phone platform; this desktop build requests the Android units.</summary>
    public string Admob_Banner_IOS_ID = "Your adMob Banner ID";
    public string Admob_Interstitial_IOS_ID = "Your adMob Interstitial ID";
    public string Admob_Reward_IOS_ID = "Your adMob Reward ID";

    /// <summary>Scene hooks for advert moments; scene controls may add handlers. The controller itself raises none of them.</summary>
    public readonly List<Action> OnAdLoadedEvent = new(), OnAdFailedToLoadEvent = new(), OnAdOpeningEvent = new(),
        OnAdFailedToShowEvent = new(), OnUserEarnedRewardEvent = new(), OnAdClosedEvent = new();

    private static readonly EngineLocal<AdmobController?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static AdmobController? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    /// <summary>Set while a reward action waits for the next frame; cleared by the per-frame step.</summary>
    public volatile bool isUpdate;

    /// <summary>An action to run once on the main thread during the next frame, then cleared.</summary>
    /// <remarks>Scene code may place one action here; the rewards of <see cref="ShowRewardVideo(Action?)"/> do not use this one
    /// slot but the kits' main-thread queue, so two rewards landing before the same frame both run.</remarks>
    public Action? rewardVideoAction;

    /// <summary>The clock the app-open expiry reads (tests turn it forward).</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    private AdNetwork Network => AdNetwork.Of(Engine);
    private static AdDeploymentSettings Ids => DeploymentSettings.Current.Ads;
    private DateTime Now => Clock.GetLocalNow().DateTime;

    /// <summary>The app-open advert is loaded, not expired, and none was shown yet in this run.</summary>
    public bool IsAppOpenAdAvailable => !isShowingAppOpenAd && appOpenAd != null && Now < appOpenExpireTime;

    protected override void Awake() => Scenes.DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        Instance[Engine] = this;
        AdsInit();
    }

    protected override void Update()
    {
        Interlocked.Exchange(ref rewardVideoAction, null)?.Invoke();
        isUpdate = false;
    }

    public void AdsInit()
    {
        var network = Network;
        var log = Log;
        network.PauseAppInBackgroundOnIos = true;
        var testDevices = new List<string> { AdRequestConfiguration.Simulator, Ids.TestDeviceHashedId };
        network.RequestConfiguration = new AdRequestConfiguration
        {
            ChildDirected = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDevices,
        };
        network.Initialize(_ =>
        {
            log.Info("Initialization complete.");
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            // Banner views are screen objects: they are made on the main thread.
            network.RunOnMainThread(RequestBannerAd);
        });
    }

    private AdvertRequest CreateAdRequest(string what) => AdRequests.Build(Engine, what, Ids.Keyword);

    public void RequestBannerAd()
    {
        var log = Log;
        log.Info("Requesting Banner ad.");
        bannerView?.Destroy();
        var view = Network.CreateBanner(Admob_Banner_ANDROID_ID, BannerSize.Standard, BannerPosition.Top);
        bannerView = view;
        view.Loaded += () => log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.LoadFailed += e => log.Error("Banner view failed to load an ad with error : " + e);
        AdEventLines.Banner(view, log);
        view.Load(CreateAdRequest(AdEventLines.BannerPrefix));
    }

    /// <summary>Shows the held banner view; without one, requests one and shows it once it has loaded.</summary>
    public void ShowBanner()
    {
        if (bannerView == null) RequestBannerAd();
        bannerView!.Show();
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    public void RequestAndLoadInterstitialAd()
    {
        var log = Log;
        log.Info("Requesting Interstitial ad.");
        // The handle keeps the destroyed advert until a new one arrives.
        interstitialAd?.Destroy();
        int turn = Interlocked.Increment(ref _interstitialTurn);
        Network.LoadInterstitial(Admob_Interstitial_ANDROID_ID, CreateAdRequest(AdEventLines.InterstitialPrefix), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                log.Error("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            if (IsStale(ad, turn, ref _interstitialTurn)) return;
            interstitialAd = ad;
            AdEventLines.FullScreen(ad, AdEventLines.InterstitialPrefix, log);
        });
    }

    public void RequestAndLoadRewardedAd()
    {
        var log = Log;
        log.Info("Requesting Rewarded ad.");
        if (rewardedAd is { } old)
        {
            old.Destroy();
            rewardedAd = null;
        }
        log.Info("Loading the rewarded ad.");
        int turn = Interlocked.Increment(ref _rewardedTurn);
        Network.LoadRewarded(Admob_Reward_ANDROID_ID, CreateAdRequest(AdEventLines.RewardedPrefix), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                log.Error("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            if (IsStale(ad, turn, ref _rewardedTurn)) return;
            rewardedAd = ad;
            AdEventLines.FullScreen(ad, AdEventLines.RewardedPrefix, log);
            ad.FullScreenClosed += () =>
            {
                if (IsSpentAndHeld(ad, rewardedAd)) RequestAndLoadRewardedAd();
            };
            ad.FullScreenFailedToOpen += e =>
            {
                log.Error($"{AdEventLines.RewardedPrefix} failed to open full screen content with error : {e}");
                if (IsSpentAndHeld(ad, rewardedAd)) RequestAndLoadRewardedAd();
            };
        });
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        var log = Log;
        log.Info("Requesting Rewarded Interstitial ad.");
        if (rewardedInterstitialAd is { } old)
        {
            old.Destroy();
            rewardedInterstitialAd = null;
        }
        log.Info("Loading the rewarded interstitial ad.");
        int turn = Interlocked.Increment(ref _rewardedInterstitialTurn);
        Network.LoadRewardedInterstitial(Ids.RewardedInterstitialUnitId, CreateAdRequest(AdEventLines.RewardedInterstitialPrefix), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            if (IsStale(ad, turn, ref _rewardedInterstitialTurn)) return;
            rewardedInterstitialAd = ad;
            AdEventLines.FullScreen(ad, AdEventLines.RewardedInterstitialPrefix, log, closed: false);
            ad.FullScreenOpened += () =>
            {
                if (rewardedInterstitialAd == ad) RequestAndLoadRewardedInterstitialAd();
            };
            ad.FullScreenFailedToOpen += _ =>
            {
                if (IsSpentAndHeld(ad, rewardedInterstitialAd)) RequestAndLoadRewardedInterstitialAd();
            };
        });
    }

    public void RequestAndLoadAppOpenAd()
    {
        var log = Log;
        log.Info("Requesting App Open ad.");
        if (appOpenAd is { } old)
        {
            old.Destroy();
            appOpenAd = null;
        }
        log.Info("Loading the app open ad.");
        Network.LoadAppOpen(Ids.AppOpenUnitId, AdRequests.Build(Engine, AdEventLines.AppOpenPrefix), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                log.Error("app open ad failed to load an ad with error : " + error);
                return;
            }
            log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            appOpenExpireTime = Now + APPOPEN_TIMEOUT;
            appOpenAd = ad;
            AdEventLines.FullScreen(ad, AdEventLines.AppOpenPrefix, log);
        });
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is { } ad && ad.CanShow())
        {
            ad.Show();
            RequestAndLoadInterstitialAd();
        }
        else if (InterstitialAdController.CapReason(Engine, interstitialAd) is { } why) Log.Info($"Interstitial ad request capped: no fill ({why}).");
        else Log.Info("Interstitial ad is not ready yet.");
    }

    /// <summary>An answer to a load that a later load replaced: thrown away, so the advert held is the latest one asked for.</summary>
    private static bool IsStale(FullScreenAdvert ad, int turn, ref int latest)
    {
        if (Volatile.Read(ref latest) == turn) return false;
        ad.Destroy();
        return true;
    }

    /// <summary>The next advert is loaded only for the one held, once it can no longer show: a loaded, ready advert is never replaced.</summary>
    private static bool IsSpentAndHeld(FullScreenAdvert ad, FullScreenAdvert? held) => held == ad && (ad.WasShown || ad.IsDestroyed);

    /// <summary>
    /// Shows the rewarded video; once it was watched to the end, <paramref name="action"/> (when given) runs once on the main
    /// thread during the next frame, or at once in the frame after the reward while the video is still on screen. Every
    /// reward earned runs its own action, however many land before the same frame. The video names the network's reward.
    /// </summary>
    public void ShowRewardVideo(Action? action) => ShowRewardVideo(action, null);

    /// <summary>As <see cref="ShowRewardVideo(Action?)"/>, with the video telling the player that <paramref name="cash"/> is paid for it.</summary>
    public void ShowRewardVideo(Action? action, int cash) => ShowRewardVideo(action, new AdvertReward("cash", cash));

    private void ShowRewardVideo(Action? action, AdvertReward? shown)
    {
        if (rewardedAd is not { } ad || !ad.CanShow()) return;
        var log = Log;
        var runtime = Network.Runtime;
        ad.Show(reward =>
        {
            log.Info(string.Format("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            if (action != null) runtime.RunOnMainThread(action);
        }, shown);
    }

    /// <summary>Shows the rewarded video; a reward earned while the store exists pays 250 cash through it.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not { } ad || !ad.CanShow()) return;
        var log = Log;
        var runtime = Network.Runtime;
        ad.Show(reward =>
        {
            VideoRewardPayment.PayOnMainThread(runtime);
            log.Info(string.Format("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        }, VideoRewardPayment.Offer());
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is not { } ad || !ad.CanShow()) return;
        var log = Log;
        ad.Show(reward => log.Info(string.Format("Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount)));
    }

    public void ShowAppOpenAd()
    {
        if (!IsAppOpenAdAvailable) return;
        isShowingAppOpenAd = true;
        appOpenAd!.Show();
    }

    public void OpenAdInspector()
    {
        var log = Log;
        log.Info("Open ad Inspector.");
        Network.OpenInspector(error =>
        {
            if (error != null) log.Info("ad Inspector failed to open with error: " + error);
            else log.Info("Ad Inspector opened successfully.");
        });
    }
}
