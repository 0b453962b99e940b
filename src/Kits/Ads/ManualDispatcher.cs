namespace CargoHaul.Kits.Ads;

/// <summary>
/// A dispatcher driven by hand, on a clock of its own: nothing runs until <see cref="RunAll"/> or
/// <see cref="Advance"/> is called, so tests decide exactly when answers arrive, and on which thread.
/// </summary>
public sealed class ManualDispatcher : ICallbackDispatcher
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (TimeSpan Due, long Seq)> _queue = new();
    private long _seq;

    /// <summary>The dispatcher's own clock: time passed through <see cref="Advance"/> and <see cref="RunAll"/>.</summary>
    public TimeSpan Now { get; private set; }

    /// <summary>Callbacks waiting to run.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Post(Action callback, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate) _queue.Enqueue(callback, (Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), _seq++));
    }

    /// <summary>Runs every callback, including those posted meanwhile, moving the clock to each one's due time. Returns how many ran.</summary>
    public int RunAll() => RunUntil(TimeSpan.MaxValue);

    /// <summary>Moves the clock on by <paramref name="time"/> and runs what fell due, including callbacks posted meanwhile. Returns how many ran.</summary>
    public int Advance(TimeSpan time) => RunUntil(Now + time);

    private int RunUntil(TimeSpan limit)
    {
        int ran = 0;
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (!_queue.TryPeek(out _, out var key) || key.Due > limit) break;
                next = _queue.Dequeue();
                if (key.Due > Now) Now = key.Due;
            }
            next();
            if (++ran > 100_000) throw new InvalidOperationException("Callbacks keep posting callbacks; giving up after 100000.");
        }
        if (limit != TimeSpan.MaxValue && limit > Now) Now = limit;
        return ran;
    }
}
