using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>Kept across scene loads: what a run did, for --stats and --until (distance driven, how levels ended).</summary>
public sealed class RunTracker : Behaviour
{
    private TruckController? _truck;
    private double _truckDistanceSeen;

    /// <summary>Metres driven by the player's trucks in this run, respawned trucks included.</summary>
    public double DistanceMeters { get; private set; }

    /// <summary>How the last level played ended so far: "complete", "failed", "timeout" or "none".</summary>
    public string Outcome { get; private set; } = "none";

    /// <summary>Seconds left on the level timer when last seen.</summary>
    public float? TimeLeft { get; private set; }

    private TimerScript? _timer;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm != null && !gm.IsDestroyed)
        {
            if (gm.levelCompletePanel.ActiveSelf) Outcome = "complete";
            else if (gm.levelFailedPanelForTimeEnd.ActiveSelf) Outcome = "timeout";
            else if (gm.levelFailedPanel.ActiveSelf) Outcome = "failed";
            if (_timer == null || _timer.IsDestroyed) _timer = Engine.FindObjectOfType<TimerScript>(includeInactive: true);
            if (_timer != null) TimeLeft = _timer.remainingtime;
        }

        var t = TruckController.Current;
        if (t != _truck)
        {
            _truck = t;
            _truckDistanceSeen = t?.DistanceTravelled ?? 0;
        }
        if (t == null) return;
        DistanceMeters += t.DistanceTravelled - _truckDistanceSeen;
        _truckDistanceSeen = t.DistanceTravelled;
    }
}
