namespace CargoHaul.Kits.Ads;

/// <summary>A full-screen advert for the moment the app comes to the front; the player continues to the app at once.</summary>
public sealed class AppOpenAdvert : FullScreenAdvert
{
    internal AppOpenAdvert(AdNetwork network, string adUnitId) : base(network, AdFormat.AppOpen, adUnitId) { }

    public void Show() => ShowCore(null);
}
