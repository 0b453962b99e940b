using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Scenes;

/// <summary>
/// Scenes registered by build index and name, each with a builder that assembles its objects.
/// Loads take effect at the end of the frame (synchronous) or on a later frame (asynchronous).
/// A load removes every object of the old scene except those kept across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _byIndex = new();
    private readonly Scene _persistent;
    private Scene? _building;
    private int _pendingIndex = -1;
    private SceneLoad? _pendingAsync;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        _persistent = new Scene("DontDestroyOnLoad", -1, engine);
        ActiveScene = new Scene("Untitled", -1, engine);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => _persistent;

    /// <summary>Raised after a scene was built and its objects woke up.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Objects created now belong to the scene being built, else to the active scene.</summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _byIndex[buildIndex] = (name, build);
    }

    public int IndexOf(string name)
    {
        foreach (var (i, s) in _byIndex) if (s.Name == name) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var s) ? s.Name : null;

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_byIndex.ContainsKey(buildIndex))
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }
        _pendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0) _engine.Log.Error($"Scene '{name}' is not registered.");
        else LoadScene(i);
    }

    /// <summary>Starts loading a scene by name; it replaces the active scene on a later frame.</summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _engine.Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        _pendingAsync = new SceneLoad(name, i, _engine.Time.FrameCount);
        return _pendingAsync;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == _persistent) return;
        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(_persistent);
        _persistent.AddRoot(root);
    }

    /// <summary>Step 6: switch scenes when a load is due.</summary>
    internal void ApplyPending()
    {
        if (_pendingIndex >= 0)
        {
            int idx = _pendingIndex;
            _pendingIndex = -1;
            Switch(idx);
            return;
        }
        if (_pendingAsync is { } a)
        {
            // A load is seen in progress at least once, wherever in the frame (or between frames) it was asked for.
            if (!a.Reported)
            {
                a.Reported = true;
                a.Progress = 0.9f;
                return;
            }
            _pendingAsync = null;
            Switch(a.BuildIndex);
            a.Progress = 1f;
            a.IsDone = true;
        }
    }

    private void Switch(int buildIndex)
    {
        var old = ActiveScene;
        // Removal handlers may create objects, which land in the old scene: they go with it.
        while (old.RootObjects.Count > 0)
        {
            var root = old.RootObjects[0];
            _engine.Objects.RemoveNow(root);
            if (old.RootObjects.Count > 0 && old.RootObjects[0] == root) old.RemoveRoot(root);
        }
        _engine.Objects.FlushDestroyed();
        _engine.Objects.Compact();
        old.IsLoaded = false;
        _engine.OnSceneUnloaded(old);

        var (name, build) = _byIndex[buildIndex];
        var scene = new Scene(name, buildIndex, _engine);
        ActiveScene = scene;
        _building = scene;
        var mark = _engine.Objects.BeginDeferAwake();
        try { build(scene); }
        finally
        {
            _building = null;
            _engine.Objects.EndDeferAwake(mark);
        }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Makes an empty active scene (a host with no registered scenes).</summary>
    internal void Reset(string name)
    {
        ActiveScene = new Scene(name, -1, _engine);
    }
}
