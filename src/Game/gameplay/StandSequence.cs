namespace CargoHaul.Game.Gameplay;

/// <summary>The parts of the 15 s stand sequence that the loading and the unloading stand share.</summary>
internal static class StandSequence
{
    /// <summary>Entry steps 1 to 4: only the player's truck counts; it is logged and frozen. Returns it, or null.</summary>
    public static GameObject? Enter(Behaviour stand, Collider other)
    {
        if (other.Tag != "Player") return null;
        stand.Engine.Log.Info("TruckEnter");
        return other.GameObject;
    }

    public static void Freeze(GameObject truck)
    {
        var body = truck.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>At 10 s: the truck tagged "Player" now (a respawned one, if so) is released.</summary>
    public static void Release(GameEngine engine)
    {
        var body = engine.FindWithTag("Player")?.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }
}
