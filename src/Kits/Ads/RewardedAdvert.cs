namespace CargoHaul.Kits.Ads;

/// <summary>A video the player may watch for a reward; the reward is granted only when it ran to its end.</summary>
public sealed class RewardedAdvert : FullScreenAdvert
{
    internal RewardedAdvert(AdNetwork network, string adUnitId, AdvertReward reward) : base(network, AdFormat.Rewarded, adUnitId) => Reward = reward;

    /// <summary>The reward on offer, as the network reports it.</summary>
    public AdvertReward Reward { get; }

    /// <summary>
    /// Shows the video; <paramref name="onRewardEarned"/> is called once, through the dispatcher, when it was watched to the end,
    /// with the network's <see cref="Reward"/>. <paramref name="shownReward"/> is what the video tells the player they earn
    /// (what the game pays for it); without it the video names the network's reward, and with an amount of 0 it names none.
    /// </summary>
    public void Show(Action<AdvertReward> onRewardEarned, AdvertReward? shownReward = null)
    {
        ArgumentNullException.ThrowIfNull(onRewardEarned);
        ShowCore(onRewardEarned, shownReward);
    }
}
