using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>The game's content for a run: the thirty levels and their road curves, read and checked once.</summary>
public sealed class GameContent
{
    // The shipped content never changes while the game runs, so every engine shares one reading of it.
    private static readonly Lazy<GameContent> Shipped = new(() => new GameContent(LevelLibrary.DefaultContentDirectory));

    // The folder each engine's run was configured with.
    private static readonly EngineLocal<GameContent?> Loaded = new();

    private GameContent(string contentDir)
    {
        ContentDir = contentDir;
        Levels = LevelLibrary.LoadAll(contentDir);
        Paths = Levels.Select(l => new RoadPath(l.Route, l.RoadWidth)).ToList();
    }

    public string ContentDir { get; }
    public IReadOnlyList<LevelDefinition> Levels { get; }
    public IReadOnlyList<RoadPath> Paths { get; }

    /// <summary>
    /// Makes the content of <paramref name="contentDir"/> the current engine's, read once per engine (the shipped
    /// folder once per process); a broken level file throws with a message naming it.
    /// </summary>
    public static GameContent Load(string contentDir)
    {
        ArgumentNullException.ThrowIfNull(contentDir);
        if (Loaded.Value is { } loaded && loaded.ContentDir == contentDir) return loaded;
        var content = contentDir == LevelLibrary.DefaultContentDirectory ? Shipped.Value : new GameContent(contentDir);
        if (GameEngine.Current != null) Loaded.Value = content;
        return content;
    }

    /// <summary>The current engine's content: the folder its run loaded, else the shipped content.</summary>
    public static GameContent Current => Loaded.Value ?? Shipped.Value;

    public LevelDefinition Level(int level) => Levels[level - 1];
    public RoadPath Path(int level) => Paths[level - 1];

    /// <summary>The pose of a point on the road centre, facing along the route, lifted by <paramref name="lift"/> metres.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(RoadPath path, float at, float lift = 0f)
    {
        var s = path.Evaluate(at);
        var flat = new Vector3(s.Forward.X, 0, s.Forward.Z);
        var rot = MathUtil.LookRotation(flat.LengthSquared() > 1e-6f ? flat : Vector3.UnitZ, Vector3.UnitY);
        return (s.Position + new Vector3(0, lift, 0), rot);
    }
}
