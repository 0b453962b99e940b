using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Scenes;

/// <summary>A loaded scene: its root objects. The persistent scene holds objects kept across loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex, GameEngine engine)
    {
        Name = name;
        BuildIndex = buildIndex;
        Engine = engine;
    }

    /// <summary>The engine this scene is loaded in.</summary>
    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>Build index of the scene; -1 for the persistent scene and for ad-hoc scenes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>
    /// Makes room for <paramref name="count"/> more root objects than the scene holds now, so that objects brought to
    /// the top during play (a spare truck put on the road) make no garbage.
    /// </summary>
    public void ReserveRoots(int count) => _roots.EnsureCapacity(_roots.Count + Math.Max(0, count));

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
