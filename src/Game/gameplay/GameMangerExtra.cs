namespace CargoHaul.Game.Gameplay;

/// <summary>Publishes itself and finds the level controller when created; nothing else reads either yet.</summary>
public sealed class GameMangerExtra : Behaviour
{
    private static readonly EngineLocal<GameMangerExtra?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static GameMangerExtra? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    private GameManager? GM;

    protected override void Awake()
    {
        Instance[Engine] = this;
        GM = FindWithTag("GameController")?.GetComponent<GameManager>();
    }
}
