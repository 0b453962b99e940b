using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Timing;

/// <summary>
/// Delayed calls of a behaviour's own operation by name, and timed sequences, both on scaled time.
/// Sequences stop when their object is deactivated; delayed calls carry on; both end with their object.
/// </summary>
public sealed class Scheduler
{
    private struct Pending
    {
        public Behaviour Owner;
        public string Name;
        public MethodInfo? Method;
        public Action<Behaviour>? Call;
        public double Due;
        public float Repeat;
        public long Id;
    }

    private readonly GameEngine _engine;
    private readonly List<Pending> _calls = new(64);
    private readonly List<Coroutine> _routines = new(64);
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    // Calls of a behaviour's own parameterless operations, made once per type when its first instance is added (while
    // a scene builds), so that a delayed call during play neither looks the operation up nor allocates to call it.
    private static readonly Dictionary<(Type, string), (MethodInfo Method, Action<Behaviour>? Call)> s_prepared = new();
    private static readonly HashSet<Type> s_preparedTypes = new();
    private static readonly object s_prepareGate = new();
    private static readonly MethodInfo s_wrap = typeof(Scheduler).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;
    private long _nextId;
    // While sequences are being stepped, stopped ones are only marked: removing them would shift the list
    // under the loop and skip the sequence after them.
    private bool _stepping;

    internal Scheduler(GameEngine engine) => _engine = engine;

    public int PendingCallCount => _calls.Count;
    public int RunningSequenceCount => _routines.Count;

    internal void Invoke(Behaviour owner, string name, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        var method = Resolve(owner.GetType(), name);
        if (method == null)
        {
            _engine.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        _calls.Add(new Pending
        {
            Owner = owner, Name = name, Method = method, Call = PreparedCall(owner.GetType(), name, method),
            Due = _engine.Time.SecondsPrecise + Math.Max(0f, delay),
            Repeat = repeat, Id = _nextId++,
        });
    }

    /// <summary>Makes the calls of <paramref name="type"/>'s parameterless operations, once per type.</summary>
    internal static void Prepare(Type type)
    {
        lock (s_prepareGate)
        {
            if (!s_preparedTypes.Add(type)) return;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Most derived first, as a call by name finds it; a base operation of the same name stays hidden.
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags))
                {
                    // Compiler-made helpers (lambdas, local functions) are never called by name.
                    if (m.Name.Contains('<') || m.GetParameters().Length != 0 || s_prepared.ContainsKey((type, m.Name))) continue;
                    s_prepared[(type, m.Name)] = (m, CallOf(t, m));
                }
            }
        }
    }

    // A base type's operations are wrapped once, however many types derive from it.
    private static Action<Behaviour>? CallOf(Type declaring, MethodInfo m)
    {
        if (s_byMethod.TryGetValue(m, out var call)) return call;
        bool callable = m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition && !m.IsAbstract && !declaring.ContainsGenericParameters;
        if (callable)
        {
            if (!s_wrappers.TryGetValue(declaring, out var wrap))
                s_wrappers[declaring] = wrap = s_wrap.MakeGenericMethod(declaring).CreateDelegate<Func<MethodInfo, Action<Behaviour>>>();
            call = wrap(m);
        }
        s_byMethod[m] = call;
        return call;
    }

    private static readonly Dictionary<MethodInfo, Action<Behaviour>?> s_byMethod = new();
    private static readonly Dictionary<Type, Func<MethodInfo, Action<Behaviour>>> s_wrappers = new();

    private static Action<Behaviour> Wrap<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static Action<Behaviour>? PreparedCall(Type type, string name, MethodInfo method)
    {
        lock (s_prepareGate)
        {
            // Only for exactly the operation the name resolved to; anything else goes the slow way.
            return s_prepared.TryGetValue((type, name), out var p) && p.Method == method ? p.Call : null;
        }
    }

    private MethodInfo? Resolve(Type type, string name)
    {
        lock (s_prepareGate)
        {
            if (s_prepared.TryGetValue((type, name), out var prepared)) return prepared.Method;
        }
        if (_methods.TryGetValue((type, name), out var m)) return m;
        for (var t = type; t != null && m == null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        _methods[(type, name)] = m;
        return m;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
            if (_calls[i].Owner == owner && (name == null || _calls[i].Name == name)) _calls.RemoveAt(i);
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner && (name == null || _calls[i].Name == name)) return true;
        return false;
    }

    /// <summary>Step 4 of a frame: delayed calls that fell due (oldest due first), then sequences.</summary>
    internal void RunDue()
    {
        double now = _engine.Time.SecondsPrecise;
        // Calls that come due during this pass (a zero delay from inside a call) wait for the next frame.
        long idLimit = _nextId;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                if (c.Due <= now && c.Id < idLimit && (best < 0 || c.Due < _calls[best].Due || (c.Due == _calls[best].Due && c.Id < _calls[best].Id)))
                    best = i;
            }
            if (best < 0) break;
            var call = _calls[best];
            if (call.Repeat > 0f)
            {
                call.Due += call.Repeat;
                call.Id = _nextId++;
                _calls[best] = call;
            }
            else _calls.RemoveAt(best);
            // An object destroyed earlier in this frame takes no further steps; its calls go at the end of the frame.
            if (call.Owner.IsDestroyed || call.Owner.GameObject.IsDestroyed) continue;
            try
            {
                if (call.Call != null)
                {
                    try { call.Call(call.Owner); }
                    catch (Exception e) when (_engine.CatchBehaviourExceptions)
                    {
                        _engine.Log.Error($"{call.Owner.GetType().Name}.{call.Name}: {e}");
                    }
                }
                else call.Method!.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                if (!_engine.CatchBehaviourExceptions) ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                _engine.Log.Error($"{call.Owner.GetType().Name}.{call.Name}: {e.InnerException}");
            }
        }
        RunRoutines(endOfFrame: false);
    }

    /// <summary>Sequences waiting for the end of the frame.</summary>
    internal void RunEndOfFrame() => RunRoutines(endOfFrame: true);

    internal Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            co.IsDone = true;
            return co;
        }
        _routines.Add(co);
        Advance(co);
        return co;
    }

    internal void StopCoroutine(Coroutine co)
    {
        co.IsDone = true;
        if (!_stepping) _routines.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (_routines[i].Owner == owner) Stop(i);
    }

    private void Stop(int index)
    {
        _routines[index].IsDone = true;
        if (!_stepping) _routines.RemoveAt(index);
    }

    private void RunRoutines(bool endOfFrame)
    {
        var time = _engine.Time;
        // Sequences started during this pass ran to their first wait already; they are not stepped again now.
        int count = _routines.Count;
        _stepping = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var co = _routines[i];
                if (co.IsDone) continue;
                if (co.WaitEndOfFrame != endOfFrame) continue;
                if (co.WaitFor != null && !co.WaitFor.IsDone) continue;
                if (co.ResumeFrame > time.FrameCount) continue;
                if (co.WakeAt > time.SecondsPrecise || co.WakeAtUnscaled > time.UnscaledSeconds) continue;
                // An object destroyed earlier in this frame takes no further steps.
                if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
                {
                    co.IsDone = true;
                    continue;
                }
                Advance(co);
            }
        }
        finally { _stepping = false; }
        int w = 0;
        for (int r = 0; r < _routines.Count; r++)
            if (!_routines[r].IsDone) _routines[w++] = _routines[r];
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    private void Advance(Coroutine co)
    {
        var time = _engine.Time;
        co.WaitEndOfFrame = false;
        co.WaitFor = null;
        co.WakeAt = 0;
        co.WakeAtUnscaled = 0;
        co.ResumeFrame = 0;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (_engine.CatchBehaviourExceptions)
            {
                _engine.Log.Error($"{co.Owner.GetType().Name} sequence: {e}");
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            if (!more)
            {
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.ResumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.WakeAt = time.SecondsPrecise + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.WakeAtUnscaled = time.UnscaledSeconds + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.WaitEndOfFrame = true;
                    return;
                case Coroutine other:
                    co.WaitFor = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
    }

    /// <summary>Sequences of behaviours below a deactivated object stop.</summary>
    internal void OnDeactivated(GameObject root)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].IsDone) continue;
            for (var o = _routines[i].Owner.GameObject; o != null; o = o.Parent)
                if (o == root)
                {
                    Stop(i);
                    break;
                }
        }
    }

    /// <summary>A removed behaviour takes its delayed calls and sequences with it.</summary>
    internal void DropOwner(Behaviour owner)
    {
        Cancel(owner, null);
        StopAll(owner);
    }
}
