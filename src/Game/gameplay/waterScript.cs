namespace CargoHaul.Game.Gameplay;

/// <summary>On the truck: driving into water removes the truck and fails the level.</summary>
public sealed class waterScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "water") return;
        Destroy(GameObject, 0.1f);
        if (GameManager.instance is { } gm)
        {
            gm.FailReason = "Your truck drove into the water.";
            gm.showLevelFailed();
        }
    }
}
