namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// Process-wide steering settings, written by the game's menus and read by the on-screen controls.
/// They outlive a level; <see cref="Reset"/> brings back the defaults for a fresh app run.
/// </summary>
public static class VehicleSettings
{
    /// <summary>Tilt steering: the gamepad's left stick, or without a gamepad the pointer's offset from the screen centre.</summary>
    public static bool useAccelerometerForSteering;

    /// <summary>Steering with the draggable on-screen wheel. Tilt wins when both are set.</summary>
    public static bool useSteeringWheelForSteering;

    /// <summary>Which controls drive; <see cref="VehicleControllerType.Mobile"/> shows the on-screen controls.</summary>
    public static VehicleControllerType controllerType = VehicleControllerType.Mobile;

    /// <summary>How quickly held steering keys turn the wheel: 1 the default, 0.25 to 3 (see <see cref="KeyboardDriving"/>).</summary>
    public static float steeringSensitivity = 1f;

    /// <summary>How much the steering of held keys falls with speed: 1 the default, 0 (not at all) to 3.</summary>
    public static float speedSensitivity = 1f;

    /// <summary>Back to the defaults: button steering, on-screen controls shown, default key sensitivities.</summary>
    public static void Reset()
    {
        steeringSensitivity = 1f;
        speedSensitivity = 1f;
        useAccelerometerForSteering = false;
        useSteeringWheelForSteering = false;
        controllerType = VehicleControllerType.Mobile;
    }

    /// <summary>
    /// Sets the two steering flags for a scheme index: 0 buttons (tilt off, wheel off), 1 tilt (tilt on, wheel off),
    /// 2 steering wheel (tilt off, wheel on). Returns false, changing nothing, for any other index.
    /// </summary>
    public static bool ApplyScheme(int index)
    {
        if (index is < 0 or > 2) return false;
        useAccelerometerForSteering = index == 1;
        useSteeringWheelForSteering = index == 2;
        return true;
    }

    /// <summary>The steering scheme these settings select.</summary>
    public static SteeringScheme Scheme =>
        useAccelerometerForSteering ? SteeringScheme.Tilt
        : useSteeringWheelForSteering ? SteeringScheme.SteeringWheel
        : SteeringScheme.Buttons;
}
