using CargoHaul.Game.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>Stands in for the truck store: publishes itself for the video reward and pays 250 into "TotalCash".</summary>
internal sealed class FakeStore : Behaviour, IVideoRewardStore
{
    public int Payments;
    public int PaidOnThread;

    protected internal override void Awake() => VideoRewardPayment.Store = this;

    public void watchvideoreward()
    {
        Payments++;
        PaidOnThread = Environment.CurrentManagedThreadId;
        Settings.SetInt("TotalCash", Settings.GetInt("TotalCash") + 250);
    }
}
