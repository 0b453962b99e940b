namespace CargoHaul.Kits.Vehicles;

/// <summary>Where the chase camera sits.</summary>
public enum ChaseCameraMode
{
    /// <summary>Behind and above the truck, trailing it smoothly.</summary>
    ThirdPerson,

    /// <summary>In the cab, at the driver's eyes.</summary>
    Cab,

    /// <summary>Round the truck at an angle the player turns (right stick, right mouse button, wheel to zoom).</summary>
    Orbit,
}
