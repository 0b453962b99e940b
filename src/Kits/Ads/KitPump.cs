using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Ads;

/// <summary>Drains the kits' main-thread queue and refreshes their views every frame.</summary>
internal sealed class KitPump : Behaviour
{
    internal KitRuntime? Runtime;

    protected override void Update() => Runtime?.Step();
}
