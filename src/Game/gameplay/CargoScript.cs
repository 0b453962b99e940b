namespace CargoHaul.Game.Gameplay;

/// <summary>On a cargo piece: touching the ground off the road or water fails the level and removes the truck.</summary>
public sealed class CargoScript : Behaviour
{
    public GameObject? Player;

    // The truck this piece was loaded on. A respawned truck's pieces are created after the level's first outcome,
    // when the per-frame look-up has stopped: without it they would remove no truck when they fall.
    private GameObject? _ownTruck;

    protected override void Start() => _ownTruck = OwnTruck();

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.Gamefinished)
        {
            if (_ownTruck is { IsDestroyed: false }) Player = _ownTruck;
            return;
        }
        Player = FindWithTag("Player");
    }

    private GameObject? OwnTruck()
    {
        for (var p = GameObject.Parent; p != null; p = p.Parent)
            if (p.Tag == "Player") return p;
        return null;
    }

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.GameObject.Tag, "The cargo fell off the truck.");

    // Water volumes are triggers: a piece that drops into the river is lost like one that lands off the road.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "water") Touch("water", "The cargo fell into the water.");
    }

    private void Touch(string tag, string reason)
    {
        if (tag != "failed" && tag != "water") return;
        Log.Info(tag == "failed" ? "other .Tag ==failed" : "other .Tag ==water");
        var truck = _ownTruck is { IsDestroyed: false } own ? own : Player is { IsDestroyed: false } p ? p : null;
        // One lost load is one failure, however many of its pieces land.
        if (GameManager.instance is { } gm && !gm.ClaimTruckLoss(truck, reason)) return;
        Invoke(nameof(FailedLevel), 2f);
        if (truck != null) Destroy(truck, 2f);
    }

    public void FailedLevel() => GameManager.instance?.showLevelFailed();
}
