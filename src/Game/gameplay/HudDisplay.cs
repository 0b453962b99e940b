using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Keeps the driving HUD's readouts current: speed, the next task, and the texts of the outcome panels.
/// Labels are rebuilt only when what they show changes.
/// </summary>
public sealed class HudDisplay : Behaviour
{
    public Text? Speed;
    public Text? Objective;
    public Text? FailedReason;
    public Text? CompleteCash;
    public GameObject? DeliveredCargo;
    public string CargoName = "cargo";

    private int _shownKmh = -1;
    private int _shownTask = -1;
    private bool _failedShown, _completeShown;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (Speed != null)
        {
            int kmh = TruckController.Current is { } t ? (int)MathF.Round(t.SpeedKmh) : 0;
            if (kmh != _shownKmh)
            {
                _shownKmh = kmh;
                Speed.Value = NumberText.Speed(kmh);
            }
        }
        if (Objective != null)
        {
            int task = DeliveredCargo is { ActiveSelf: true } ? 2 : Carrying(gm.CurrentTruck) ? 1 : 0;
            if (task != _shownTask)
            {
                _shownTask = task;
                Objective.Value = task switch
                {
                    0 => $"Drive into the loading stand to pick up the {CargoName}",
                    1 => $"Deliver the {CargoName} to the unloading stand",
                    _ => "Head for the finish",
                };
            }
        }
        bool failed = gm.levelFailedPanel.ActiveSelf;
        if (failed && !_failedShown && FailedReason != null)
            FailedReason.Value = gm.FailReason.Length > 0 ? gm.FailReason : "The truck was lost.";
        _failedShown = failed;
        bool complete = gm.levelCompletePanel.ActiveSelf;
        if (complete && !_completeShown && CompleteCash != null)
            CompleteCash.Value = "Cash: " + CargoHaul.Game.Menu.StoreEconomy.Money(Settings.GetInt("TotalCash"));
        _completeShown = complete;
    }

    private static bool Carrying(GameObject? truck)
    {
        if (truck == null || truck.IsDestroyed || truck.ChildCount == 0) return false;
        var holder = truck.GetChild(0);
        for (int i = 0; i < holder.ChildCount; i++)
            if (holder.GetChild(i).ActiveSelf) return true;
        return false;
    }
}
