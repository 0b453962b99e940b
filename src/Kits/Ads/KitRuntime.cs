using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Ads;

/// <summary>
/// What the advert, consent and share kits share on one engine: the main-thread queue, the dispatcher their
/// answers go through, and a root object kept across scene loads whose behaviour drains the queue every frame.
/// Get it with <see cref="Of"/>; the first call must come from the game's main thread (a scene builder or a behaviour).
/// </summary>
public sealed class KitRuntime
{
    private static readonly ConditionalWeakTable<GameEngine, KitRuntime> Runtimes = new();

    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly List<IKitView> _views = new();
    private volatile int _mainThreadId;
    private volatile ICallbackDispatcher _dispatcher = WorkerDispatcher.Shared;

    private KitRuntime(GameEngine engine)
    {
        Engine = engine;
        _mainThreadId = Environment.CurrentManagedThreadId;
        Root = new GameObject(engine, "Kits");
        engine.Scenes.DontDestroyOnLoad(Root);
        Root.AddComponent<KitPump>().Runtime = this;
    }

    /// <summary>The kits' runtime on <paramref name="engine"/>, made on the first call.</summary>
    public static KitRuntime Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Runtimes.GetValue(engine, static e => new KitRuntime(e));
    }

    public GameEngine Engine { get; }

    /// <summary>The object (kept across loads) that the kits' canvases hang below.</summary>
    internal GameObject Root { get; }

    /// <summary>
    /// Where answers and events are delivered: the shared worker thread in a window, a <see cref="FrameClockDispatcher"/>
    /// in a run without one (so it repeats exactly), a <see cref="ManualDispatcher"/> in tests that drive it by hand.
    /// </summary>
    public ICallbackDispatcher Dispatcher
    {
        get => _dispatcher;
        set => _dispatcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True on the thread that runs the engine's frames.</summary>
    public bool IsOnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Actions waiting for the next frame.</summary>
    public int QueuedActions => _mainThreadQueue.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame (in the order queued). Safe from any thread.</summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _mainThreadQueue.Enqueue(action);
    }

    /// <summary>Delivers <paramref name="callback"/> through the dispatcher after <paramref name="delay"/>; a fault in it is logged.</summary>
    internal void Post(Action callback, TimeSpan delay)
    {
        var log = Engine.Log;
        _dispatcher.Post(() =>
        {
            try { callback(); }
            catch (Exception e) { log.Error($"A kit callback failed: {e}"); }
        }, delay);
    }

    /// <summary>Runs on the main thread now, or during the next frame when called from elsewhere.</summary>
    public void OnMainThread(Action action)
    {
        if (IsOnMainThread) action();
        else RunOnMainThread(action);
    }

    internal void AddView(IKitView view)
    {
        if (!_views.Contains(view)) _views.Add(view);
    }

    /// <summary>The per-frame step, run by the root's behaviour in Update.</summary>
    internal void Step()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        // Only what was queued before this frame's turn runs now; actions queued while draining wait for the next frame.
        int n = _mainThreadQueue.Count;
        for (int i = 0; i < n && _mainThreadQueue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) when (Engine.CatchBehaviourExceptions)
            {
                Engine.Log.Error($"A main-thread action failed: {e}");
            }
        }
        for (int i = 0; i < _views.Count; i++) _views[i].Sync();
    }
}
