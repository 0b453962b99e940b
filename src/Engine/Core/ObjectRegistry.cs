namespace CargoHaul.Engine.Core;

/// <summary>
/// The engine's bookkeeping of objects and behaviours: activation, the lifecycle calls, and the frame lists.
/// Additions and removals during a frame are deferred, so no behaviour's step is skipped or repeated.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly GameEngine _engine;
    private readonly List<Behaviour> _live = new(1024);
    private readonly List<Behaviour> _startQueue = new(256);
    private readonly List<GameObject> _pendingDestroy = new(64);
    private readonly List<Behaviour> _deferredAwake = new(256);
    private readonly List<Component> _deferredOther = new(64);
    private int _deferDepth;
    private readonly List<Behaviour> _scratch = new(64);

    internal ObjectRegistry(GameEngine engine) => _engine = engine;

    /// <summary>Behaviours that are awake and not yet removed, in the order they woke.</summary>
    public IReadOnlyList<Behaviour> Live => _live;

    internal int LiveCount => _live.Count;
    internal Behaviour LiveAt(int i) => _live[i];

    internal void Register(GameObject go) { }

    /// <summary>While deferring (scene building, template copies), Awake and OnEnable wait until the tree is complete.</summary>
    internal void BeginDeferAwake() => _deferDepth++;

    internal void EndDeferAwake()
    {
        if (--_deferDepth > 0) return;
        // Awake of one behaviour may create more objects: they go to the end of the same list.
        for (int i = 0; i < _deferredAwake.Count; i++)
        {
            var b = _deferredAwake[i];
            if (!b.IsDestroyed) RefreshBehaviour(b);
        }
        _deferredAwake.Clear();
        for (int i = 0; i < _deferredOther.Count; i++)
        {
            var c = _deferredOther[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) c.OnActiveChanged(true);
        }
        _deferredOther.Clear();
    }

    internal bool Deferring => _deferDepth > 0;

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            if (_deferDepth > 0) _deferredAwake.Add(b);
            else RefreshBehaviour(b);
        }
        else
        {
            if (_deferDepth > 0) _deferredOther.Add(c);
            else if (c.GameObject.ActiveInHierarchy) c.OnActiveChanged(true);
        }
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its flags.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached) return;
        if (_deferDepth > 0 && !b.Awoken) return;
        var go = b.GameObject;
        bool active = go.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            if (!b.Registered)
            {
                b.Registered = true;
                _live.Add(b);
            }
            Safe(b, static x => x.Awake());
            if (b.IsDestroyed || !go.ActiveInHierarchy) return;
        }
        bool want = active && b.Enabled && b.Awoken;
        if (want && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Safe(b, static x => x.OnEnable());
            if (!b.Started && !b.QueuedForStart)
            {
                b.QueuedForStart = true;
                _startQueue.Add(b);
            }
        }
        else if (!want && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Safe(b, static x => x.OnDisable());
        }
    }

    internal void RefreshHierarchy(GameObject root, bool parentActive)
    {
        bool was = root.ActiveInHierarchyRaw;
        bool now = root.ComputeActive(parentActive);
        if (was != now && !now) _engine.Scheduler.OnDeactivated(root);
        if (was != now)
        {
            var comps = root.Components;
            _scratch.Clear();
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b) _scratch.Add(b);
                else if (!Deferring) comps[i].OnActiveChanged(now);
            }
            // Copy: lifecycle calls may add components to this object.
            var local = _scratch.Count == 0 ? null : _scratch.ToArray();
            if (local != null)
                foreach (var b in local) RefreshBehaviour(b);
        }
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
            RefreshHierarchy(children[i], now);
    }

    /// <summary>Step 1 of a frame: Start for every behaviour that is ready for it.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled)
            {
                b.QueuedForStart = false;
                continue;
            }
            b.Started = true;
            b.QueuedForStart = false;
            Safe(b, static x => x.Start());
        }
        _startQueue.Clear();
    }

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroyed(go);
        _pendingDestroy.Add(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        // Lifecycle calls for the removal happen at the end of the frame, but the object stops taking part now.
        go.IsDestroyed = true;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    /// <summary>Step 6: objects destroyed this frame get OnDisable and OnDestroy and leave the lists.</summary>
    internal void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        for (int i = 0; i < _pendingDestroy.Count; i++) RemoveNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
        Compact();
    }

    /// <summary>Removes an object tree at once (scene unloads).</summary>
    internal void RemoveNow(GameObject go)
    {
        go.IsDestroyed = true;
        var children = go.Children;
        for (int i = children.Count - 1; i >= 0; i--) RemoveNow(children[i]);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    Safe(b, static x => x.OnDisable());
                }
                if (b.Awoken) Safe(b, static x => x.OnDestroy());
                _engine.Scheduler.DropOwner(b);
            }
            c.IsDestroyed = true;
            c.OnRemoved();
        }
        if (go.Parent == null) go.Scene.RemoveRoot(go);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed.");
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Safe(b, static x => x.OnDisable());
            }
            if (b.Awoken) Safe(b, static x => x.OnDestroy());
            _engine.Scheduler.DropOwner(b);
        }
        c.IsDestroyed = true;
        c.OnRemoved();
        c.GameObject.RemoveComponentInternal(c);
    }

    internal void Compact()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var b = _live[r];
            if (!b.IsDestroyed) _live[w++] = b;
        }
        if (w < _live.Count) _live.RemoveRange(w, _live.Count - w);
    }

    /// <summary>Runs a lifecycle call; an exception is logged with its behaviour and does not stop the frame.</summary>
    internal void Safe(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) when (_engine.CatchBehaviourExceptions)
        {
            _engine.Log.Error($"{b.GetType().Name} on '{b.GameObject.Name}': {e}");
        }
    }
}
