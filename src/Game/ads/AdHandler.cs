using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The advert facade: one per app run, created with the first scene and kept across every later load.
/// Callers reach it through <see cref="instance"/>; with a controller unset its operations do nothing.
/// </summary>
public sealed class AdHandler : Behaviour
{
    private static readonly EngineLocal<AdHandler?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static AdHandler? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public IAdFormatController? InterstitialAd;
    public IAdFormatController? BannerAd;
    public IAdFormatController? RewardedAd;

    protected override void Awake() => Instance[Engine] = this;

    protected override void Start()
    {
        InterstitialAd?.LoadAd();
        BannerAd?.LoadAd();
        RewardedAd?.LoadAd();
        Scenes.DontDestroyOnLoad(GameObject);
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Scenes.SceneLoaded -= OnSceneLoaded;

    // The network paces interstitials by level: at most one between one level and the next.
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == CargoHaul.Game.Scenes.GamePlayScene.Name) AdNetwork.Of(Engine).NotifyLevelStarted();
    }

    public void showInterstitial() => InterstitialAd?.ShowAd();
    public void showbanner() => BannerAd?.ShowAd();
    public void hidebanner() => BannerAd?.HideAd();
    public void showreward() => RewardedAd?.ShowAd();
}
