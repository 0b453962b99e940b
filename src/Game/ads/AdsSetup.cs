using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>How the advert and consent services are set up for a run.</summary>
public static class AdsSetup
{
    /// <summary>
    /// A run without a window: the advert network and the consent service answer after their latency counted on the
    /// engine's frame clock, and fill draws come from a fixed seed unless the deployment names one, so the same command
    /// line on the same starting files writes the same log and the same saved settings.
    /// </summary>
    public static void RepeatableServices(GameEngine engine)
    {
        KitRuntime.Of(engine).Dispatcher = new FrameClockDispatcher(engine);
        var d = DeploymentSettings.Current;
        if (d.AdNetwork.Seed == null) DeploymentSettings.Current = d with { AdNetwork = d.AdNetwork with { Seed = 1 } };
    }
}
