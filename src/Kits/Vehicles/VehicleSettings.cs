using CargoHaul.Engine;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The steering settings of the current engine's run, written by the game's menus and read by the on-screen
/// controls. They outlive a level; <see cref="Reset"/> brings back the defaults. Each engine has its own.
/// </summary>
public static class VehicleSettings
{
    private static readonly EngineLocal<State> PerEngine = new(static () => new State());

    private static State Now => PerEngine.Value;

    /// <summary>Tilt steering: the gamepad's left stick, or without a gamepad the pointer's offset from the screen centre.</summary>
    public static bool useAccelerometerForSteering
    {
        get => Now.Tilt;
        set => Settable.Tilt = value;
    }

    /// <summary>Steering with the draggable on-screen wheel. Tilt wins when both are set.</summary>
    public static bool useSteeringWheelForSteering
    {
        get => Now.Wheel;
        set => Settable.Wheel = value;
    }

    /// <summary>Which controls drive; <see cref="VehicleControllerType.Mobile"/> shows the on-screen controls.</summary>
    public static VehicleControllerType controllerType
    {
        get => Now.Controller;
        set => Settable.Controller = value;
    }

    /// <summary>How quickly held steering keys turn the wheel: 1 the default, 0.25 to 3 (see <see cref="KeyboardDriving"/>).</summary>
    public static float steeringSensitivity
    {
        get => Now.Steering;
        set => Settable.Steering = value;
    }

    /// <summary>How much the steering of held keys falls with speed: 1 the default, 0 (not at all) to 3.</summary>
    public static float speedSensitivity
    {
        get => Now.Speed;
        set => Settable.Speed = value;
    }

    /// <summary>Back to the defaults on the current engine: button steering, on-screen controls shown, default key sensitivities.</summary>
    public static void Reset() => PerEngine.Reset();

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

    // A write needs an engine to belong to; a read without one sees the defaults.
    private static State Settable => (GameEngine.Current != null) ? Now
        : throw new InvalidOperationException("No engine is current here: make or step an engine before changing its steering settings.");

    private sealed class State
    {
        public bool Tilt;
        public bool Wheel;
        public VehicleControllerType Controller = VehicleControllerType.Mobile;
        public float Steering = 1f;
        public float Speed = 1f;
    }
}
