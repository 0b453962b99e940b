using System.Numerics;
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Scenes;
using CargoHaul.Engine.Storage;
using CargoHaul.Engine.Timing;
using CargoHaul.Engine.UI;

namespace CargoHaul.Engine;

/// <summary>
/// One running game: clocks, objects, scenes, physics, input, UI, audio, saved settings and the log.
/// A host calls <see cref="RunFrame"/> once per frame; nothing here needs a window.
/// </summary>
public sealed class GameEngine
{
    // Room for the markers and pieces a drive removes after a delay.
    private readonly List<(GameObject Obj, double Due)> _delayedDestroy = new(64);
    private Canvas? _suspendOverlay;
    private Action<float>? _suspendTick;
    private object?[] _locals = new object?[8];
    private readonly object _localsGate = new();

    // Which engine this flow of control works with: it follows the code that made or stepped an engine, through
    // awaits and into the tasks it starts, so two tests (or two tools) running side by side each see their own.
    private static readonly AsyncLocal<GameEngine?> s_current = new();
    private static int s_localSlots;

    public GameEngine(Log? log = null, SettingsStore? settings = null, IAppServices? app = null, PreferencesStore? preferences = null)
    {
        Log = log ?? new Log { ToConsole = false };
        Settings = settings ?? new SettingsStore();
        Preferences = preferences ?? new PreferencesStore();
        App = app ?? new RecordingAppServices(Log);
        Time = new Time();
        Objects = new ObjectRegistry(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        UI = new UISystem(this);
        Audio = new AudioSystem();
        Render = new RenderSettings();
        MakeCurrent();
    }

    /// <summary>
    /// The engine last made or stepped in this flow of control; the class-wide names of the game resolve to its state
    /// (see <see cref="EngineLocal{T}"/>). Null before any engine exists here.
    /// </summary>
    public static GameEngine? Current => s_current.Value;

    /// <summary>Makes this engine <see cref="Current"/> for the calling flow (done by the constructor and by each frame).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(s_current.Value, this)) s_current.Value = this;
    }

    internal static int NewLocalSlot() => Interlocked.Increment(ref s_localSlots) - 1;

    internal object? LocalSlot(int slot)
    {
        var locals = Volatile.Read(ref _locals);
        return slot < locals.Length ? Volatile.Read(ref locals[slot]) : null;
    }

    // The slot's holder, made once under the lock: two threads asking at once get the same one.
    internal object LocalSlotOrAdd(int slot, Func<object> make)
    {
        if (LocalSlot(slot) is { } found) return found;
        lock (_localsGate)
        {
            if (slot < _locals.Length && _locals[slot] is { } existing) return existing;
            var made = make();
            if (slot >= _locals.Length)
            {
                var grown = new object?[Math.Max(slot + 1, _locals.Length * 2)];
                Array.Copy(_locals, grown, _locals.Length);
                grown[slot] = made;
                Volatile.Write(ref _locals, grown);
            }
            else Volatile.Write(ref _locals[slot], made);
            return made;
        }
    }

    public Time Time { get; }
    public ObjectRegistry Objects { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UISystem UI { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Render { get; }
    public Log Log { get; }
    public SettingsStore Settings { get; }
    /// <summary>The desktop preferences (sensitivities and the like), kept apart from <see cref="Settings"/>.</summary>
    public PreferencesStore Preferences { get; }
    public IAppServices App { get; }

    /// <summary>When set (the default), an exception in a behaviour is logged and the frame goes on; tests turn it off to see it.</summary>
    public bool CatchBehaviourExceptions { get; set; } = true;

    /// <summary>Sees each frame's sampled input (a replay recorder); null when nothing records.</summary>
    public Replay.IInputObserver? InputObserver
    {
        get => Input.Observer;
        set => Input.Observer = value;
    }

    /// <summary>Raised after a frame's steps, before it is drawn.</summary>
    public event Action? FrameEnded;

    /// <summary>True while a full-screen overlay holds the game (see <see cref="Suspend"/>).</summary>
    public bool Suspended => _suspendOverlay != null;

    /// <summary>
    /// Holds the game behind a full-screen overlay until <see cref="Resume"/>: each frame then only samples input,
    /// routes presses to the buttons of <paramref name="overlay"/> and calls <paramref name="tick"/> with the frame's
    /// unscaled seconds. No behaviour gets a step; scaled time, physics, delayed calls, sequences and scene loads
    /// stand still; the time scale itself is not touched. Takes effect from the next frame. Main thread only.
    /// </summary>
    public void Suspend(Canvas overlay, Action<float> tick)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(tick);
        if (_suspendOverlay != null && _suspendOverlay != overlay)
            throw new InvalidOperationException("The game is already held by another overlay.");
        _suspendOverlay = overlay;
        _suspendTick = tick;
    }

    /// <summary>Lets the game run again from the next frame.</summary>
    public void Resume()
    {
        _suspendOverlay = null;
        _suspendTick = null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> wall time (clamped to 0..0.25 s).</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        MakeCurrent();
        float dt = float.IsFinite(unscaledDeltaSeconds) ? Math.Clamp(unscaledDeltaSeconds, 0f, 0.25f) : 0f;
        var time = Time;
        if (_suspendOverlay != null)
        {
            RunSuspendedFrame(dt);
            return;
        }
        time.FrameCount++;
        time.UnscaledDeltaTime = dt;
        time.UnscaledSeconds += dt;
        // The game clock never runs ahead of the fixed steps: the level's countdown, delayed calls and physics keep
        // one pace even when a frame is longer than the steps one frame may run.
        double room = Math.Max(0.0, Time.FixedStep * Time.MaxFixedStepsPerFrame - time.FixedAccumulator);
        float scaled = (float)Math.Min(dt * time.TimeScale, room);
        time.ScaledFrameDelta = scaled;
        time.SecondsPrecise += scaled;

        // 1. input, UI presses, Start
        Input.Sample(dt);
        Objects.RunStarts();
        UI.Process();

        // 2. fixed steps
        time.FixedAccumulator += scaled;
        while (time.FixedAccumulator >= Time.FixedStep - 1e-6)
        {
            time.FixedAccumulator -= Time.FixedStep;
            time.InFixedStep = true;
            int n = Objects.LiveCount;
            for (int i = 0; i < n; i++)
            {
                var b = Objects.LiveAt(i);
                if (b.Started && b.IsActiveAndEnabled) Objects.Safe(b, static x => x.FixedUpdate());
            }
            Physics.Step(Time.FixedStep);
            time.InFixedStep = false;
        }

        // 3. Update
        {
            int n = Objects.LiveCount;
            for (int i = 0; i < n; i++)
            {
                var b = Objects.LiveAt(i);
                if (b.Started && b.IsActiveAndEnabled) Objects.Safe(b, static x => x.Update());
            }
        }

        // 4. delayed calls and sequences, delayed removals
        Scheduler.RunDue();
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].Due <= time.SecondsPrecise)
            {
                var o = _delayedDestroy[i].Obj;
                _delayedDestroy.RemoveAt(i);
                Objects.Destroy(o);
            }
        }

        // 5. LateUpdate
        {
            int n = Objects.LiveCount;
            for (int i = 0; i < n; i++)
            {
                var b = Objects.LiveAt(i);
                if (b.Started && b.IsActiveAndEnabled) Objects.Safe(b, static x => x.LateUpdate());
            }
        }

        // 6. end of frame: sequences waiting for it, removals, scene loads
        Scheduler.RunEndOfFrame();
        Objects.FlushDestroyed();
        Scenes.ApplyPending();
        Audio.Advance(dt);
        Settings.Tick();
        FrameEnded?.Invoke();
        TypeCheckCache.AfterFrame();
    }

    private void RunSuspendedFrame(float dt)
    {
        var time = Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = dt;
        time.UnscaledSeconds += dt;
        time.ScaledFrameDelta = 0f;
        Input.Sample(dt);
        UI.Process(_suspendOverlay);
        try { _suspendTick?.Invoke(dt); }
        catch (Exception e) when (CatchBehaviourExceptions)
        {
            Log.Error($"Overlay '{_suspendOverlay?.GameObject.Name}': {e}");
        }
        Settings.Tick();
        FrameEnded?.Invoke();
        TypeCheckCache.AfterFrame();
    }

    /// <summary>Removes an object and its children at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f) _delayedDestroy.Add((obj, Time.SecondsPrecise + delay));
        else Objects.Destroy(obj);
    }

    /// <summary>Removes one component at once (its OnDisable and OnDestroy run).</summary>
    public void Destroy(Component component) => Objects.DestroyComponent(component);

    /// <summary>Builds a copy of a template at a world pose, in the active scene; its behaviours wake once it is complete.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var mark = Objects.BeginDeferAwake();
        GameObject root;
        try
        {
            root = new GameObject(this, template.Name, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            template.Build(root);
        }
        finally { Objects.EndDeferAwake(mark); }
        return root;
    }

    /// <summary>Builds a group of objects whose behaviours wake together once the group is complete.</summary>
    public void Build(Action build)
    {
        var mark = Objects.BeginDeferAwake();
        try { build(); }
        finally { Objects.EndDeferAwake(mark); }
    }

    /// <summary>The first active object with a tag, in the active then the persistent scene, depth-first; null when none.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag == GameObject.Untagged)
            return FindIn(Scenes.ActiveScene.RootObjects, tag) ?? FindIn(Scenes.PersistentScene.RootObjects, tag);
        // Tagged objects are indexed; the first active one of the active scene wins, then the kept objects'.
        var list = Objects.Tagged(tag);
        if (list == null) return null;
        GameObject? persistent = null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.Scene == Scenes.ActiveScene) return o;
            if (persistent == null && o.Scene == Scenes.PersistentScene) persistent = o;
        }
        return persistent;
    }

    private static GameObject? FindIn(IReadOnlyList<GameObject> list, string tag)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.Tag == tag) return o;
            var r = FindIn(o.Children, tag);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every active object with a tag, in the active then the persistent scene.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        FindAllWithTag(tag, result);
        return result;
    }

    /// <summary>Adds every active object with a tag, in the active then the persistent scene, to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        CollectTagged(Scenes.ActiveScene.RootObjects, tag, into);
        CollectTagged(Scenes.PersistentScene.RootObjects, tag, into);
    }

    private static void CollectTagged(IReadOnlyList<GameObject> list, string tag, List<GameObject> result)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) continue;
            if (o.Tag == tag) result.Add(o);
            CollectTagged(o.Children, tag, result);
        }
    }

    /// <summary>A component of a type on an active object of the loaded scenes (inactive ones too when asked); null when none.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindOfType<T>(Scenes.ActiveScene.RootObjects, includeInactive) ?? FindOfType<T>(Scenes.PersistentScene.RootObjects, includeInactive);

    private static T? FindOfType<T>(IReadOnlyList<GameObject> roots, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a root object of the active scene, then of the persistent scene, by name; null when none.</summary>
    public GameObject? Find(string name) =>
        FindRoot(Scenes.ActiveScene.RootObjects, name) ?? FindRoot(Scenes.PersistentScene.RootObjects, name);

    private static GameObject? FindRoot(IReadOnlyList<GameObject> roots, string name)
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == name) return roots[i];
        return null;
    }

    internal void OnSceneUnloaded(Scene old)
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            if (_delayedDestroy[i].Obj.IsDestroyed) _delayedDestroy.RemoveAt(i);
    }

    /// <summary>The enabled camera on an active object with the highest depth (the first found among equals); null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            BestCamera(Scenes.ActiveScene.RootObjects, ref best);
            BestCamera(Scenes.PersistentScene.RootObjects, ref best);
            return best;
        }
    }

    private static void BestCamera(IReadOnlyList<GameObject> list, ref Camera? best)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Camera>();
            if (c is { Enabled: true } && (best == null || c.Depth > best.Depth)) best = c;
            BestCamera(o.Children, ref best);
        }
    }
}
