using CargoHaul.Game.Ads;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>Records what the level controller asks of the advert facade.</summary>
internal sealed class RecordingAd : IAdFormatController
{
    public int Loads, Shows, Hides;
    public void LoadAd() => Loads++;
    public void ShowAd() => Shows++;
    public void HideAd() => Hides++;
}
