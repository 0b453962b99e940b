namespace CargoHaul.Kits.Vehicles;

/// <summary>How the on-screen controls steer.</summary>
public enum SteeringScheme
{
    /// <summary>Left and right buttons.</summary>
    Buttons,

    /// <summary>Tilt: the gamepad's left stick, or the pointer's horizontal offset from the screen centre.</summary>
    Tilt,

    /// <summary>A wheel the finger drags round; it springs back to centre when let go.</summary>
    SteeringWheel,
}
