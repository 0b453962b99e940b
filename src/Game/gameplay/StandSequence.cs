using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Gameplay;

/// <summary>The parts of the 15 s stand sequence that the loading and the unloading stand share.</summary>
internal static class StandSequence
{
    /// <summary>Entry steps 1 to 4: only the player's truck counts; it is logged and frozen. Returns it, or null.</summary>
    public static GameObject? Enter(Behaviour stand, GameObject truck)
    {
        if (truck.Tag != "Player") return null;
        stand.Engine.Log.Info("TruckEnter");
        return truck;
    }

    public static void Freeze(GameObject truck)
    {
        var body = truck.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>At 10 s: the truck driven now (a respawned one, if so) is released, unless the time has run out.</summary>
    public static void Release(GameEngine engine)
    {
        var gm = GameManager.instance;
        if (gm is { TimeUp: true }) return;
        var truck = gm != null && !gm.IsDestroyed ? gm.CurrentTruck : engine.FindWithTag("Player");
        var body = truck?.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>True when the truck carries the cargo model of the stand's kind.</summary>
    public static bool Carries(GameObject truck, string kind)
    {
        return !truck.IsDestroyed && LevelCargo.IsCarrying(truck, kind);
    }

    /// <summary>The level is ending (a failure, the finish or the time-out): a truck stopping in a bay starts nothing.</summary>
    public static bool LevelEnding => GameManager.instance is { OutcomeInProgress: true };

    /// <summary>A short hint for the driver on the HUD's notice banner.</summary>
    public static void Hint(string text) => GameManager.instance?.GetComponent<HudDisplay>()?.ShowNotice(text, 2.5f);

    public const string PullIn = "Pull further forward into the bay";
    public const string BackUp = "Too far: back up into the bay";
    public const string Straighten = "Straighten up inside the lines";

    /// <summary>What to tell a driver who stopped partly outside a bay, by which way the truck is out.</summary>
    public static string HintFor(BayMiss miss) => miss switch
    {
        BayMiss.FrontOut => BackUp,
        BayMiss.Side => Straighten,
        _ => PullIn,
    };

    /// <summary>
    /// Shows one of the level controller's panels for a stand step, unless the level is ending: then the outcome's
    /// panel is what the player sees, and a stand message on top of it would hide its buttons.
    /// </summary>
    public static void ShowPanel(GameObject? panel)
    {
        if (panel == null || GameManager.instance is { OutcomeInProgress: true }) return;
        panel.SetActive(true);
    }
}
