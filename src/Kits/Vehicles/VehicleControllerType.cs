namespace CargoHaul.Kits.Vehicles;

/// <summary>How the player drives: with the on-screen controls (a phone) or with keys and a gamepad only.</summary>
public enum VehicleControllerType
{
    /// <summary>Keyboard and gamepad; the on-screen driving controls stay hidden.</summary>
    Keyboard,

    /// <summary>The on-screen driving controls are shown and the saved steering scheme applies (keys and gamepad keep working).</summary>
    Mobile,
}
