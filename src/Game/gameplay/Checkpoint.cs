using CargoHaul.Game.State;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// A checkpoint volume: remembers the last one the truck drove through, and respawns a fresh truck there.
/// The class-wide values belong to the current engine and live for its whole run; every level start refreshes
/// the template and level number.
/// </summary>
public sealed class Checkpoint : Behaviour
{
    private static readonly EngineLocal<GameObject?> LastPoint = new();
    private static readonly EngineLocal<Template?> Moto = new();
    private static readonly EngineLocal<int> LevelNo = new();

    /// <summary>The checkpoint the truck drove through last, on the current engine.</summary>
    public static GameObject? lastPoint
    {
        get => LastPoint.Value;
        set => LastPoint.Value = value;
    }

    /// <summary>The template of the player's truck that a respawn copies, on the current engine.</summary>
    public static Template? moto
    {
        get => Moto.Value;
        set => Moto.Value = value;
    }

    /// <summary>The level the checkpoints were set up for, on the current engine.</summary>
    public static int levelNo
    {
        get => LevelNo.Value;
        set => LevelNo.Value = value;
    }

    public List<Template> truckTemplates = new();
    public string tagToCheck = "Player";

    /// <summary>The cargo-holder child of the level's cargo, or -1 for a level the game does not have.</summary>
    public static int CargoIndexFor(int level) => LevelDefinition.Exists(level) ? LevelCargo.IndexOf(GameContent.Current.Level(level).Cargo) : -1;

    protected override void Start()
    {
        LevelNo[Engine] = GameSession.Of(Engine).Level;
        int s = new Progress(Settings).SelectedTruck;
        // A saved index that names no truck drives truck 0, as the level set-up does.
        if (s < 0 || s >= truckTemplates.Count) s = 0;
        if (s < truckTemplates.Count) Moto[Engine] = truckTemplates[s];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (LastPoint[Engine] == GameObject || other.Tag != tagToCheck) return;
        LastPoint[Engine] = GameObject;
        Log.Info(GameObject.Name);
    }

    /// <summary>Creates a fresh copy of the player's truck at the last checkpoint, carrying the level's cargo.</summary>
    public static void Reset()
    {
        var gm = GameManager.instance;
        if (gm == null || moto == null) return;
        var engine = gm.Engine;
        engine.Log.Info("Enter in reset");

        var point = RespawnPoint(gm);
        if (point == null) return;
        // Only one truck is ever on the road: one the hazard has not removed yet goes now, before the copy
        // exists, so the copy is the one every look-up, the stands and the cargo step find.
        var left = gm.TrucksLeft;
        left.Clear();
        engine.FindAllWithTag("Player", left);
        for (int i = 0; i < left.Count; i++)
        {
            left[i].SetActive(false);
            engine.Destroy(left[i]);
        }
        left.Clear();
        var fresh = gm.TakeSpareTruck(moto, point.Transform.Position, point.Transform.Rotation, out var nameLine)
            ?? engine.Instantiate(moto, point.Transform.Position, point.Transform.Rotation);
        engine.Log.Info(LevelNoLine(levelNo));
        engine.Log.Info("enter in respwn");

        var player = fresh.ActiveInHierarchy && fresh.Tag == "Player" ? fresh : engine.FindWithTag("Player");
        if (player == null) return;
        engine.Log.Info(player == fresh && nameLine != null ? nameLine : "Player Name  = " + player.Name);

        int level = GameSession.Of(engine).Level;
        int child = levelNo == 1 ? 0 : level >= 2 ? CargoIndexFor(level) : -1;
        LevelCargo.Model(player, child)?.SetActive(true);
    }

    private static readonly string[] LevelNoLines = MakeLevelNoLines(LevelDefinition.Count + 1);

    private static string[] MakeLevelNoLines(int n)
    {
        var lines = new string[n];
        for (int i = 0; i < n; i++) lines[i] = "Level No = " + i;
        return lines;
    }

    private static string LevelNoLine(int level) => (uint)level < (uint)LevelNoLines.Length ? LevelNoLines[level] : "Level No = " + level;

    // A checkpoint of a scene that was left no longer exists: the respawn then starts at this level's
    // start checkpoint (the first of its checkpoint set) instead of failing.
    private static GameObject? RespawnPoint(GameManager gm)
    {
        if (lastPoint is { IsDestroyed: false } p && p.Scene == gm.GameObject.Scene) return p;
        var set = gm.View.Slot(levelNo).Checkpoints;
        return set is { ChildCount: > 0 } ? set.GetChild(0) : null;
    }
}
