namespace CargoHaul.Engine.Core;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;
    public bool IsAttached => _gameObject != null;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;

    // Added inside a build scope and not yet woken: activation changes wait for the scope to close.
    internal bool WakePending;

    // The active state this component was last told about through OnActiveChanged.
    internal bool ActiveReported;

    /// <summary>Called by the engine once this component's object is removed (after OnDestroy).</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>Called when the active-in-hierarchy state of the object changes (for non-behaviours).</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;
}
