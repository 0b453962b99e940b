using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// A volume that stops every traffic vehicle entering it and restarts it when it leaves, and levels the roll of
/// its own parent when an object tagged "stopz" leaves it.
/// </summary>
public sealed class ForTrigger : Behaviour
{
    /// <summary>Tag of traffic vehicles.</summary>
    public const string TrafficTag = "trafic";

    /// <summary>Tag of the objects whose leaving levels the parent's roll.</summary>
    public const string StopZTag = "stopz";

    // Only traffic gets this far, so the line is always the same.
    private const string TrafficLine = "Tag of other is = " + TrafficTag;

    protected override void Awake() => TrafficStop.PrepareThread();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(TrafficTag)) return;
        Log.Info(TrafficLine);
        var vehicle = other.GameObject;
        TrafficStop.Stop(vehicle, vehicle.GetComponent<PathMover>());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(TrafficTag))
        {
            Log.Info("exit");
            var vehicle = other.GameObject;
            TrafficStop.Restart(vehicle, vehicle.GetComponent<PathMover>());
        }
        if (other.CompareTag(StopZTag) && Transform.Parent is { } parent)
        {
            var e = parent.LocalEulerAngles;
            parent.LocalEulerAngles = new Vector3(e.X, e.Y, 0f);
        }
    }
}
