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
    private readonly List<Behaviour> _scratch = new(64);
    private int _deferDepth;
    private bool _compactDue;
    private long _poseStamp;

    internal ObjectRegistry(GameEngine engine) => _engine = engine;

    /// <summary>Behaviours that are awake and not yet removed, in the order they woke.</summary>
    public IReadOnlyList<Behaviour> Live => _live;

    internal int LiveCount => _live.Count;
    internal Behaviour LiveAt(int i) => _live[i];

    internal void Register(GameObject go) { }

    // Tagged objects by tag, in the order they got the tag, so a tag lookup does not walk the whole scene.
    private readonly Dictionary<string, List<GameObject>> _tagged = new();

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        if (oldTag != GameObject.Untagged && _tagged.TryGetValue(oldTag, out var old)) old.Remove(go);
        if (newTag == GameObject.Untagged || go.IsDestroyed) return;
        if (!_tagged.TryGetValue(newTag, out var list)) _tagged[newTag] = list = new List<GameObject>(4);
        list.Add(go);
    }

    /// <summary>Objects that carry a tag (destroyed ones leave at their removal), or null when none ever did.</summary>
    internal List<GameObject>? Tagged(string tag) => _tagged.TryGetValue(tag, out var list) ? list : null;

    internal long NextPoseStamp() => ++_poseStamp;

    /// <summary>
    /// Opens a build scope (scene building, template copies): Awake and OnEnable wait until the outermost
    /// scope closes. The mark returned tells <see cref="EndDeferAwake"/> which waiting components are its own.
    /// </summary>
    internal DeferMark BeginDeferAwake()
    {
        _deferDepth++;
        return new DeferMark(_deferredAwake.Count, _deferredOther.Count);
    }

    internal void EndDeferAwake(DeferMark mark)
    {
        if (--_deferDepth > 0) return;
        // Only this scope's own components wake here: a copy made inside an Awake of an outer wake pass must not
        // wake the outer pass's remaining behaviours (or call OnEnable of the one whose Awake is still running).
        // Awakes may open scopes of their own; they append beyond our range and trim back to it before returning.
        int bi = mark.Behaviours, oi = mark.Others;
        try
        {
            for (; bi < _deferredAwake.Count; bi++)
            {
                var b = _deferredAwake[bi];
                b.WakePending = false;
                if (!b.IsDestroyed) RefreshBehaviour(b);
            }
            for (; oi < _deferredOther.Count; oi++)
            {
                var c = _deferredOther[oi];
                c.WakePending = false;
                if (!c.IsDestroyed) Notify(c, c.GameObject.ActiveInHierarchy);
            }
        }
        finally
        {
            // After a fault that escaped (faults not caught), the rest wake on their next activation change
            // instead of waiting for a scope that will never close.
            for (int i = bi; i < _deferredAwake.Count; i++) _deferredAwake[i].WakePending = false;
            for (int i = oi; i < _deferredOther.Count; i++) _deferredOther[i].WakePending = false;
            _deferredAwake.RemoveRange(mark.Behaviours, _deferredAwake.Count - mark.Behaviours);
            _deferredOther.RemoveRange(mark.Others, _deferredOther.Count - mark.Others);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            Timing.Scheduler.Prepare(b.GetType());
            if (_deferDepth > 0)
            {
                b.WakePending = true;
                _deferredAwake.Add(b);
            }
            else RefreshBehaviour(b);
        }
        else
        {
            if (_deferDepth > 0)
            {
                c.WakePending = true;
                _deferredOther.Add(c);
            }
            else Notify(c, c.GameObject.ActiveInHierarchy);
        }
    }

    // A plain component hears each change of its object's active state once, and none before it was first told.
    private static void Notify(Component c, bool active)
    {
        if (c.ActiveReported == active) return;
        c.ActiveReported = active;
        c.OnActiveChanged(active);
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its flags.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached) return;
        if (b.WakePending) return;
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
        bool want = go.ActiveInHierarchy && b.Enabled && b.Awoken;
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

    /// <summary>After an object's own active flag or its parent changed: updates it and everything below it.</summary>
    internal void RefreshHierarchy(GameObject root, bool parentActive)
    {
        bool was = root.ActiveInHierarchyRaw;
        bool now = root.ComputeActive(parentActive);
        if (was == now) return;
        // Sequences stop on deactivation; one search from the top covers the whole subtree.
        if (!now) _engine.Scheduler.OnDeactivated(root);
        Propagate(root);
    }

    private void Propagate(GameObject go)
    {
        bool now = go.ActiveInHierarchyRaw;
        var comps = go.Components;
        // Lifecycle calls may add or remove components of this object: work from a stable slice of the scratch
        // list. Nested calls push beyond our slice and trim back to it, so nothing here allocates.
        int start = _scratch.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) _scratch.Add(b);
            else if (!c.WakePending && !c.IsDestroyed) Notify(c, now);
        }
        int end = _scratch.Count;
        for (int i = start; i < end; i++)
        {
            // A lifecycle call that switched this object back stops the old state from spreading further.
            if (go.ActiveInHierarchyRaw != now) break;
            RefreshBehaviour(_scratch[i]);
        }
        _scratch.RemoveRange(start, _scratch.Count - start);
        if (go.ActiveInHierarchyRaw != now) return;

        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            bool childWas = child.ActiveInHierarchyRaw;
            if (childWas != child.ComputeActive(now)) Propagate(child);
            if (go.ActiveInHierarchyRaw != now) return;
        }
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

    private static void MarkDestroyed(GameObject go)
    {
        // Lifecycle calls for the removal happen at the end of the frame, but the object stops taking part now.
        go.IsDestroyed = true;
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    /// <summary>Step 6: objects destroyed this frame get OnDisable and OnDestroy and leave the lists.</summary>
    internal void FlushDestroyed()
    {
        // OnDestroy may destroy more objects: they go to the end of the list and are removed in the same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++) RemoveNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
        if (_compactDue) Compact();
    }

    /// <summary>Removes an object tree at once (scene unloads, and the end of the frame for destroyed objects).</summary>
    internal void RemoveNow(GameObject go)
    {
        if (go.Tag != GameObject.Untagged && _tagged.TryGetValue(go.Tag, out var tagged)) tagged.Remove(go);
        if (go.Removed) return;
        go.Removed = true;
        go.IsDestroyed = true;
        _compactDue = true;
        var children = go.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            RemoveNow(children[i]);
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed) Retire(c);
        }
        // A removed child no longer counts among its parent's children (child indices address content).
        if (go.Parent is { Removed: false } parent) parent.RemoveChildInternal(go);
        else if (go.Parent == null) go.Scene.RemoveRoot(go);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed.");
        if (c.IsDestroyed) return;
        if (c is Behaviour) _compactDue = true;
        Retire(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    /// <summary>The end of a component: a behaviour's OnDisable (when enabled) and OnDestroy (when awake), its timed steps dropped.</summary>
    private void Retire(Component c)
    {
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

    internal void Compact()
    {
        _compactDue = false;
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
