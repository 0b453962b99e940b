using System.Collections;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Scenes;
using CargoHaul.Engine.Storage;
using CargoHaul.Engine.Timing;

namespace CargoHaul.Engine.Core;

/// <summary>
/// Game logic on an object. The engine calls, in this order over a behaviour's life:
/// Awake and OnEnable when its object is (or first becomes) active, Start before its first frame,
/// then per frame FixedUpdate, trigger and collision events, Update, LateUpdate; OnDisable and OnDestroy at the end.
/// A disabled behaviour, or one on an inactive object, gets no per-frame steps.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool Registered;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) Engine.Objects.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // Engine services, reached through the object's engine so that a test can run an engine of its own.
    protected Time Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected SceneManager Scenes => Engine.Scenes;
    protected PhysicsWorld Physics => Engine.Physics;
    protected Log Log => Engine.Log;
    protected SettingsStore Settings => Engine.Settings;

    /// <summary>Runs this behaviour's own parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Scheduler.Invoke(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Engine.Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Scheduler.Cancel(this, methodName);
    public bool IsInvoking() => Engine.Scheduler.IsPending(this, null);
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsPending(this, methodName);

    /// <summary>Starts a timed sequence; it runs to its first wait at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Scheduler.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine routine) => Engine.Scheduler.StopCoroutine(routine);
    public void StopAllCoroutines() => Engine.Scheduler.StopAll(this);

    protected GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    protected void Destroy(GameObject obj, float delay = 0f) => Engine.Destroy(obj, delay);
    protected GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Engine.Instantiate(template, position, rotation);
}
