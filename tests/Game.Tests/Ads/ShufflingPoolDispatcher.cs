using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// Answers and events delivered on pool threads, each after a random number of frames, those due together released at
/// once in shuffled order: the worst a network may do. Shows are asked for from pool threads too.
/// </summary>
internal sealed class ShufflingPoolDispatcher : ICallbackDispatcher
{
    private readonly object _gate = new();
    private readonly Random _random;
    private readonly List<(long Due, Action Callback)> _waiting = new();
    private long _frame;
    private int _inFlight;

    public ShufflingPoolDispatcher(int seed) => _random = new Random(seed);

    /// <summary>Posted and not finished yet.</summary>
    public int Busy => Volatile.Read(ref _inFlight);

    public void Post(Action callback, TimeSpan delay)
    {
        Interlocked.Increment(ref _inFlight);
        lock (_gate) _waiting.Add((_frame + _random.Next(0, 12), callback));
    }

    /// <summary>One frame on: what fell due goes to the pool, all at once, in random order.</summary>
    public void Tick()
    {
        List<Action> due = new();
        lock (_gate)
        {
            _frame++;
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                if (_waiting[i].Due > _frame) continue;
                due.Add(_waiting[i].Callback);
                _waiting.RemoveAt(i);
            }
            for (int i = due.Count - 1; i > 0; i--)
            {
                int j = _random.Next(i + 1);
                (due[i], due[j]) = (due[j], due[i]);
            }
        }
        // The pool thread carries this test's flow, as the game's worker does, so a callback sees this test's engine.
        foreach (var callback in due)
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try { callback(); }
                finally { Interlocked.Decrement(ref _inFlight); }
            }, null);
    }
}
