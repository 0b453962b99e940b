namespace CargoHaul.Game.Ads;

/// <summary>One advert format behind the facade: load it, show it, hide it.</summary>
public interface IAdFormatController
{
    void LoadAd();
    void ShowAd();
    void HideAd();
}
