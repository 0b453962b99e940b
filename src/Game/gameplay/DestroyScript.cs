namespace CargoHaul.Game.Gameplay;

/// <summary>A route marker that vanishes 3 s after the truck touches it.</summary>
public sealed class DestroyScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        Log.Info("Yes Tag is Mapppppp");
        Destroy(GameObject, 3f);
    }
}
