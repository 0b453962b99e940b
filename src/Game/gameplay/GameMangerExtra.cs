namespace CargoHaul.Game.Gameplay;

/// <summary>Publishes itself and finds the level controller when created; nothing else reads either yet.</summary>
public sealed class GameMangerExtra : Behaviour
{
    public static GameMangerExtra? instance;

    private GameManager? GM;

    protected override void Awake()
    {
        instance = this;
        GM = FindWithTag("GameController")?.GetComponent<GameManager>();
    }
}
