namespace CargoHaul.Kits.Ads;

/// <summary>A full-screen advert the player can close after a few seconds.</summary>
public sealed class InterstitialAdvert : FullScreenAdvert
{
    internal InterstitialAdvert(AdNetwork network, string adUnitId) : base(network, AdFormat.Interstitial, adUnitId) { }

    /// <summary>Puts the advert on screen (during the next frame when called off the main thread).</summary>
    public void Show() => ShowCore(null);
}
