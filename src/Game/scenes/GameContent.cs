using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>The game's content for a run: the thirty levels and their road curves, read and checked once.</summary>
public sealed class GameContent
{
    private static GameContent? _loaded;
    private static readonly object Gate = new();

    private GameContent(string contentDir)
    {
        ContentDir = contentDir;
        Levels = LevelLibrary.LoadAll(contentDir);
        Paths = Levels.Select(l => new RoadPath(l.Route, l.RoadWidth)).ToList();
    }

    public string ContentDir { get; }
    public IReadOnlyList<LevelDefinition> Levels { get; }
    public IReadOnlyList<RoadPath> Paths { get; }

    /// <summary>Loads the content once per folder; a broken level file throws with a message naming it.</summary>
    public static GameContent Load(string contentDir)
    {
        lock (Gate)
        {
            if (_loaded == null || _loaded.ContentDir != contentDir) _loaded = new GameContent(contentDir);
            return _loaded;
        }
    }

    public static GameContent Current => _loaded ?? Load(LevelLibrary.DefaultContentDirectory);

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
