using CargoHaul.Game.State;

namespace CargoHaul.Game.Gameplay;

/// <summary>The respawn volume: counts the truck's entries in the saved respawn count (<see cref="Progress.RespawnCount"/>).</summary>
public sealed class RespawnTruck : Behaviour
{
    private static readonly EngineLocal<RespawnTruck?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static RespawnTruck? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    private int _lastLogged = int.MinValue;

    // The count's log lines for the counts a run reaches, made with the level rather than during play.
    private static readonly string[] CounterLines = MakeCounterLines(100);

    private static string[] MakeCounterLines(int n)
    {
        var lines = new string[n];
        for (int i = 0; i < n; i++) lines[i] = "Counter now  = " + i;
        return lines;
    }

    protected override void Awake()
    {
        Instance[Engine] = this;
        new Progress(Settings).RespawnCount = 0;
    }

    protected override void Update()
    {
        // The count is reported when it changes rather than every frame, so the log stays readable.
        int counter = new Progress(Settings).RespawnCount;
        if (counter == _lastLogged) return;
        _lastLogged = counter;
        Log.Info((uint)counter < (uint)CounterLines.Length ? CounterLines[counter] : "Counter now  = " + counter);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || GameObject.Tag != "respawn") return;
        var saved = new Progress(Settings);
        saved.RespawnCount = saved.RespawnCount + 1;
        Settings.Flush();
        Log.Info("Counter Added");
    }
}
