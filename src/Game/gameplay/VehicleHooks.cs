using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>Where the game's level controller reaches the truck the vehicle kit drives now.</summary>
public static class VehicleHooks
{
    /// <summary>The rigid body of the truck controller created last (after a respawn, the new truck's).</summary>
    public static Rigidbody? CurrentBody => TruckController.Current?.Body;

    /// <summary>Holds the current truck in place while the game pauses, or lets it drive again.</summary>
    public static void HoldStill(bool hold) => TruckController.Current?.HoldStill(hold);
}
