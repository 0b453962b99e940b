namespace CargoHaul.Kits.Vehicles;

/// <summary>When the on-screen driving controls show (with the mobile controller type; otherwise they never do).</summary>
public enum MobileControlsVisibility
{
    /// <summary>Shown while the pointer or a finger is used; faded out after a few seconds of keyboard or pad driving.</summary>
    Auto,

    /// <summary>Always shown.</summary>
    AlwaysOn,

    /// <summary>Never shown (keyboard and pad only).</summary>
    AlwaysOff,
}
