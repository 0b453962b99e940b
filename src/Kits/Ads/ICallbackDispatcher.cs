namespace CargoHaul.Kits.Ads;

/// <summary>
/// Where the kits deliver their answers and events: a worker thread in the game, a hand-driven queue in tests.
/// Callbacks posted with the same delay run in the order they were posted.
/// </summary>
public interface ICallbackDispatcher
{
    /// <summary>Runs <paramref name="callback"/> once, no sooner than <paramref name="delay"/> from now (0 or more).</summary>
    void Post(Action callback, TimeSpan delay);
}
