namespace CargoHaul.Game.Gameplay;

/// <summary>On the truck: driving into water removes the truck and fails the level.</summary>
public sealed class waterScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "water") return;
        if (GameManager.instance is { } gm)
        {
            // A truck whose load was already lost, or one in the finish, fails nothing more.
            if (!gm.ClaimTruckLoss(GameObject, "Your truck drove into the water.")) return;
            Destroy(GameObject, 0.1f);
            gm.showLevelFailed();
        }
        else Destroy(GameObject, 0.1f);
    }
}
