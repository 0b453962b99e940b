namespace CargoHaul.Kits.Ads;

/// <summary>A rewarded video shown at a natural break instead of on request; the reward comes only at its end.</summary>
public sealed class RewardedInterstitialAdvert : FullScreenAdvert
{
    internal RewardedInterstitialAdvert(AdNetwork network, string adUnitId, AdvertReward reward)
        : base(network, AdFormat.RewardedInterstitial, adUnitId) => Reward = reward;

    public AdvertReward Reward { get; }

    /// <summary>Shows the video; <paramref name="onRewardEarned"/> is called once, through the dispatcher, when it was watched to the end.</summary>
    public void Show(Action<AdvertReward> onRewardEarned)
    {
        ArgumentNullException.ThrowIfNull(onRewardEarned);
        ShowCore(onRewardEarned);
    }
}
