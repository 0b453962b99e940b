using System.Runtime.CompilerServices;

namespace CargoHaul.Game.State;

/// <summary>
/// What the menu hands to the gameplay scene on one engine: the level to play and the truck's colour. It belongs to the engine, so it
/// outlives the menu scene that chose the level, and a second engine (a test, a tool) starts with its own.
/// The truck and the mode travel in the saved progress (<see cref="Progress.SelectedTruck"/>, <see cref="Progress.Mode"/>).
/// </summary>
public sealed class GameSession
{
    private static readonly ConditionalWeakTable<GameEngine, GameSession> Sessions = new();

    private GameSession() { }

    /// <summary>The session of <paramref name="engine"/>, made on the first call.</summary>
    public static GameSession Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Sessions.GetValue(engine, static _ => new GameSession());
    }

    /// <summary>The session of <see cref="GameEngine.Current"/>; null when no engine is current.</summary>
    public static GameSession? Current => GameEngine.Current is { } engine ? Of(engine) : null;

    /// <summary>The session of <see cref="GameEngine.Current"/>; throws when no engine is current.</summary>
    public static GameSession OfCurrent() => Current
        ?? throw new InvalidOperationException("No engine is current here: make or step an engine before changing its session.");

    private int _level = 1;

    /// <summary>Index of the truck's chosen body colour, set in the store and kept for the run.</summary>
    public int TruckColor { get; set; }

    /// <summary>Number of the level to play, 1 to <see cref="Levels.LevelDefinition.Count"/>; level 1 until one is picked.</summary>
    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            Picked = true;
        }
    }

    /// <summary>True once a level list (or the command line) has chosen a level on this engine.</summary>
    public bool Picked { get; private set; }

    /// <summary>The chosen level, or 0 while none was chosen: a run that keeps records or replays only follows a chosen level.</summary>
    public int PickedLevel => Picked ? _level : 0;
}
