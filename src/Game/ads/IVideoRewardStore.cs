namespace CargoHaul.Game.Ads;

/// <summary>
/// The store's side of the rewarded-video payment. The truck store implements it and publishes itself in
/// <see cref="VideoRewardPayment.Store"/> when its object is created, next to its own <c>instance</c>.
/// </summary>
public interface IVideoRewardStore
{
    /// <summary>Pays the video reward (250 cash into "TotalCash") and refreshes the store's cash text. Main thread.</summary>
    void watchvideoreward();
}
