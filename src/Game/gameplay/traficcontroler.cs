using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Gameplay;

// The game names this behaviour in lower case; the name is kept as given.
#pragma warning disable CS8981

/// <summary>
/// On a traffic vehicle: keeps its yaw and roll at their start values while its pitch follows the path, and
/// stops it while an object tagged "collider" (the player's truck) is inside its trigger volume.
/// </summary>
public sealed class traficcontroler : Behaviour
{
    /// <summary>Tag of the objects that hold traffic up.</summary>
    public const string ColliderTag = "collider";

    // World Euler angles, degrees: the start yaw and roll, with the pitch refreshed every frame.
    private Vector3 initRotation;
    // World Euler angles as read at the start of the latest frame's hold.
    private Vector3 currentRotation;
    private PathMover? _mover;

    protected override void Awake()
    {
        // A vehicle is always driven by a path mover: one is added when the scene gave it none.
        _mover = GetComponent<PathMover>() ?? GameObject.AddComponent<PathMover>();
    }

    protected override void Start()
    {
        initRotation = Transform.EulerAngles;
        currentRotation = Transform.EulerAngles;
    }

    protected override void Update()
    {
        currentRotation = Transform.EulerAngles;
        initRotation.X = currentRotation.X;
        Transform.EulerAngles = initRotation;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ColliderTag)) return;
        Log.Info("Yes Enter in trafic");
        Transform.EulerAngles = currentRotation;
        TrafficStop.Stop(GameObject, _mover);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(ColliderTag)) return;
        Log.Info("exit");
        TrafficStop.Restart(GameObject, _mover);
    }
}
