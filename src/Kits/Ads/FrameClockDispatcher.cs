using CargoHaul.Engine;

namespace CargoHaul.Kits.Ads;

/// <summary>
/// Runs callbacks on the engine's own thread at the end of a frame, once their delay has passed on the engine's
/// unscaled frame clock. A run without a window uses it so that the simulated services answer after the same
/// number of frames every time, however fast the machine runs them; the answers still come outside any behaviour's
/// step, as a network's would. Callbacks due at the same moment run in the order they were posted, and a callback
/// posted with no delay while the frame's callbacks run goes in the same frame. Posting is safe from any thread.
/// </summary>
public sealed class FrameClockDispatcher : ICallbackDispatcher
{
    // A callback that keeps posting callbacks with no delay would otherwise hold the frame for ever.
    private const int MaxPerFrame = 100_000;

    private readonly object _gate = new();
    private readonly GameEngine _engine;
    private readonly PriorityQueue<Action, (double Due, long Seq)> _queue = new();
    private long _seq;

    /// <summary>Starts delivering at the end of every frame of <paramref name="engine"/>, held frames included.</summary>
    public FrameClockDispatcher(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        engine.FrameEnded += RunDue;
    }

    /// <summary>Callbacks waiting for their time.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Post(Action callback, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double due = _engine.Time.UnscaledSeconds + Math.Max(0, delay.TotalSeconds);
        lock (_gate) _queue.Enqueue(callback, (due, _seq++));
    }

    /// <summary>Runs what fell due by the engine's unscaled clock; called at the end of each frame.</summary>
    public void RunDue()
    {
        // A hair of tolerance: 21 frames of 1/60 s add up to a little less than 0.35 s in floating point.
        double now = _engine.Time.UnscaledSeconds + 1e-9;
        for (int ran = 0; ran < MaxPerFrame; ran++)
        {
            Action next;
            lock (_gate)
            {
                if (!_queue.TryPeek(out _, out var key) || key.Due > now) return;
                next = _queue.Dequeue();
            }
            next();
        }
        _engine.Log.Error($"Service answers keep posting more answers; {MaxPerFrame} ran this frame, the rest wait for the next.");
    }
}
