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
    /// <param name="seed">The fill seed when the deployment names none; 1 unless given (a recorded window run draws one and keeps it).</param>
    public static void RepeatableServices(GameEngine engine, int seed = 1)
    {
        KitRuntime.Of(engine).Dispatcher = new FrameClockDispatcher(engine);
        var d = DeploymentSettings.Current;
        if (d.AdNetwork.Seed == null) DeploymentSettings.Current = d with { AdNetwork = d.AdNetwork with { Seed = seed } };
    }

    /// <summary>True when the services of <paramref name="engine"/> answer on its frame clock.</summary>
    public static bool Repeatable(GameEngine engine) => KitRuntime.Of(engine).Dispatcher is FrameClockDispatcher;
}
