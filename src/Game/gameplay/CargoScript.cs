namespace CargoHaul.Game.Gameplay;

/// <summary>On a cargo piece: touching the ground off the road or water fails the level and removes the truck.</summary>
public sealed class CargoScript : Behaviour
{
    public GameObject? Player;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.Gamefinished) return;
        Player = FindWithTag("Player");
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.GameObject.Tag;
        if (tag != "failed" && tag != "water") return;
        Log.Info("other .Tag ==" + tag);
        if (GameManager.instance is { } gm) gm.FailReason = "The cargo fell off the truck.";
        Invoke(nameof(FailedLevel), 2f);
        if (Player is { IsDestroyed: false } p) Destroy(p, 2f);
    }

    public void FailedLevel() => GameManager.instance?.showLevelFailed();
}
