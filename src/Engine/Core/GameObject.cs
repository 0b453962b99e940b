using System.Numerics;

namespace CargoHaul.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform, ordered children and components.
/// Objects belong to the scene that was active (or being built) when they were created.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private readonly List<GameObject> _children = new(0);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public GameObject(GameEngine engine, string name = "GameObject", GameObject? parent = null)
    {
        // The behaviours about to wake up on this object reach their engine's class-wide values through it.
        engine.MakeCurrent();
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        _components.Add(Transform);
        Scene = parent?.Scene ?? engine.Scenes.SceneForNewObjects;
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
            // Made under a parent that is going, or gone with its scene (a kept reference): it goes too, unwoken.
            if (parent.IsDestroyed)
            {
                IsDestroyed = true;
                Removed = parent.Removed;
            }
        }
        else
        {
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
        engine.Objects.Register(this);
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    private string _tag = Untagged;

    /// <summary>The tag objects carry until given one; it is not indexed for <see cref="GameEngine.FindWithTag"/>.</summary>
    public const string Untagged = "Untagged";

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (_tag == value) return;
            Engine.Objects.Retag(this, _tag, value);
            _tag = value;
        }
    }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public GameObject? Parent { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True once <see cref="GameEngine.Destroy"/> took effect or is due at the end of this frame.</summary>
    public bool IsDestroyed { get; internal set; }

    // Set once the removal's lifecycle calls ran, so an object destroyed twice in a frame is torn down once.
    internal bool Removed;

    public int ChildCount => _children.Count;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public GameObject GetChild(int index) => _children[index];

    public GameObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Depth-first search of the subtree (this object excluded) for a name.</summary>
    public GameObject? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public void SetParent(GameObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else Scene.AddRoot(this);
        Transform.MarkDirty();
        if (keepWorldPose)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        Engine.Objects.RefreshHierarchy(this, parent?.ActiveInHierarchy ?? true);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    /// <summary>Sets the object's own active flag; components below get OnEnable or OnDisable at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Engine.Objects.RefreshHierarchy(this, Parent?.ActiveInHierarchy ?? true);
    }

    internal bool ActiveInHierarchyRaw => _activeInHierarchy;

    internal bool ComputeActive(bool parentActive)
    {
        _activeInHierarchy = parentActive && _activeSelf;
        return _activeInHierarchy;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("Component already attached.");
        c.Attach(this);
        if (c is Physics.Collider collider) collider.Id = Engine.Physics.NextColliderId();
        _components.Add(c);
        Engine.Objects.ComponentAdded(c);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void RemoveChildInternal(GameObject child) => _children.Remove(child);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>This object first, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var r = _children[i].GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>Convenience for building: a child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var go = new GameObject(Engine, name, this);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
