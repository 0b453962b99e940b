namespace CargoHaul.Game.Ads;

/// <summary>
/// The advert facade: one per app run, created with the first scene and kept across every later load.
/// Callers reach it through <see cref="instance"/>; with a controller unset its operations do nothing.
/// </summary>
public sealed class AdHandler : Behaviour
{
    public static AdHandler? instance;

    public IAdFormatController? InterstitialAd;
    public IAdFormatController? BannerAd;
    public IAdFormatController? RewardedAd;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        InterstitialAd?.LoadAd();
        BannerAd?.LoadAd();
        RewardedAd?.LoadAd();
        Scenes.DontDestroyOnLoad(GameObject);
    }

    public void showInterstitial() => InterstitialAd?.ShowAd();
    public void showbanner() => BannerAd?.ShowAd();
    public void hidebanner() => BannerAd?.HideAd();
    public void showreward() => RewardedAd?.ShowAd();
}
