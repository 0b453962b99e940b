using CargoHaul.Game.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>Stands in for the main menu's controller: it announces itself and shows the banner, as the real one does (the store beside it is the real one).</summary>
internal sealed class FakeMenu : Behaviour
{
    protected internal override void Awake()
    {
        Log.Info("Banner call for Main Menu");
        AdHandler.instance?.showbanner();
    }
}
