using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>Kept across scene loads: what a run did, for --stats and --until (distance driven, how levels ended).</summary>
public sealed class RunTracker : Behaviour
{
    private TruckController? _truck;
    private double _truckDistanceSeen;

    /// <summary>Metres driven by the player's trucks in this run, respawned trucks included.</summary>
    public double DistanceMeters { get; private set; }

    protected override void Update()
    {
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
