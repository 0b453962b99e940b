using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>The advert ids and targeting of a deployment: the "ads" object of deployment.json.</summary>
public sealed record AdDeploymentSettings
{
    private const string Publisher = "4827150936284715";

    /// <summary>Production unit of the interstitial controller behind the facade.</summary>
    public string InterstitialUnitId { get; init; } = Publisher + "/6193827405";
    /// <summary>Production unit of the banner controller behind the facade.</summary>
    public string BannerUnitId { get; init; } = Publisher + "/2750391846";
    /// <summary>Production unit of the rewarded controller behind the facade.</summary>
    public string RewardedUnitId { get; init; } = Publisher + "/8406215937";

    /// <summary>The self-contained controller's units, as its scene sets them.</summary>
    public string ControllerBannerUnitId { get; init; } = Publisher + "/2750391846";
    public string ControllerInterstitialUnitId { get; init; } = Publisher + "/6193827405";
    public string ControllerRewardUnitId { get; init; } = Publisher + "/8406215937";

    /// <summary>The same three units for the other phone platform; set on the controller, used by phone builds only.</summary>
    public string ControllerBannerUnitIdIos { get; init; } = Publisher + "/1937462850";
    public string ControllerInterstitialUnitIdIos { get; init; } = Publisher + "/5820394716";
    public string ControllerRewardUnitIdIos { get; init; } = Publisher + "/7391056284";

    /// <summary>The self-contained controller's fixed units: the network's test units.</summary>
    public string RewardedInterstitialUnitId { get; init; } = AdUnitIds.TestRewardedInterstitial;
    public string AppOpenUnitId { get; init; } = AdUnitIds.TestAppOpen;

    /// <summary>The targeting keyword of the self-contained controller's requests.</summary>
    public string Keyword { get; init; } = "truck games";

    /// <summary>Hashed id (32 hexadecimal digits) of the studio's test phone, listed after "SIMULATOR" among the test devices.</summary>
    public string TestDeviceHashedId { get; init; } = "3F9A2C7E51B04D68A1E2F3C4B5D6E7F8";
}
