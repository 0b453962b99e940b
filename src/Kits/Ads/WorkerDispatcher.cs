using System.Diagnostics;

namespace CargoHaul.Kits.Ads;

/// <summary>
/// Runs callbacks on one background thread of its own, each when its delay is over, in due order
/// (posting order among equal due times). This is how a network service answers: never on the game's thread.
/// </summary>
public sealed class WorkerDispatcher : ICallbackDispatcher
{
    /// <summary>The process-wide worker the kits use unless told otherwise.</summary>
    public static readonly WorkerDispatcher Shared = new("Kit callbacks");

    private readonly object _gate = new();
    private readonly PriorityQueue<(Action Callback, ExecutionContext? Context), (long Due, long Seq)> _queue = new();
    private readonly string _threadName;
    private Thread? _thread;
    private long _seq;

    public WorkerDispatcher(string threadName) => _threadName = threadName;

    /// <summary>The managed id of the worker thread; 0 before the first post.</summary>
    public int ThreadId { get; private set; }

    public void Post(Action callback, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(callback);
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        // A callback runs in the flow that posted it, so it sees the poster's engine and nobody else's.
        var context = ExecutionContext.Capture();
        lock (_gate)
        {
            _queue.Enqueue((callback, context), (due, _seq++));
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _threadName };
                // The thread serves every engine: it must not keep the flow of whichever posted first.
                using (ExecutionContext.SuppressFlow()) _thread.Start();
                ThreadId = _thread.ManagedThreadId;
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            (Action Callback, ExecutionContext? Context) next;
            lock (_gate)
            {
                while (true)
                {
                    if (_queue.TryPeek(out _, out var key))
                    {
                        long wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) break;
                        int ms = (int)Math.Clamp(wait * 1000 / Stopwatch.Frequency, 1, int.MaxValue);
                        Monitor.Wait(_gate, ms);
                    }
                    else Monitor.Wait(_gate);
                }
                next = _queue.Dequeue();
            }
            // Callers wrap their callbacks with their own error reporting; this keeps the worker alive regardless.
            try
            {
                if (next.Context != null) ExecutionContext.Run(next.Context, static c => ((Action)c!)(), next.Callback);
                else next.Callback();
            }
            catch (Exception e) { Trace.TraceError($"Kit callback failed: {e}"); }
        }
    }
}
