using CargoHaul.Engine.Input;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The player's devices to one truck's <see cref="DriveInput"/>: the bound keys and pad buttons (<see cref="DriveBindings"/>)
/// eased like keys by <see cref="KeyboardDriving"/>, the pad's stick and triggers as they stand, the on-screen controls
/// and the game's own driver, side by side. The stick arrives dead-zoned from the engine's input, the one place its
/// dead zone is applied; nothing here adds another.
/// </summary>
public sealed class DriveControls
{
    /// <summary>A trigger reading below this (0 to 1) counts as released: a trigger at rest seldom reads exactly 0.</summary>
    public const float TriggerRest = 0.05f;

    private readonly KeyboardDriving _keyboard = new();

    /// <summary>The keys, real and the game driver's, that counted as held in the last step.</summary>
    public DriveKeys HeldKeys { get; private set; }

    /// <summary>Where the keys have eased the steering to, -1 to 1, before it is reduced for speed.</summary>
    public float KeyboardSteer => _keyboard.Steer;

    /// <summary>How far a held steering key has eased the speed reduction off, 0 (a tap) to 1 (see <see cref="KeyboardDriving.HoldEase"/>).</summary>
    public float KeyboardHoldEase => _keyboard.HoldEase;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds. <paramref name="devices"/> is the player's input while this truck is
    /// the one the player drives, else null (then only the game driver's keys and input count, and not the touch input).
    /// </summary>
    /// <param name="driverKeys">Keys the game's driver holds, eased like the real ones.</param>
    /// <param name="touch">The on-screen controls' input.</param>
    /// <param name="driver">The game's driver's pedals and steering.</param>
    /// <param name="forwardSpeed">Speed along the truck's heading, m/s: held keys steer less at speed.</param>
    public DriveInput Step(InputState? devices, DriveKeys driverKeys, DriveInput touch, DriveInput driver, float forwardSpeed, float dt)
    {
        var keys = (devices != null ? Keys(devices) : DriveKeys.None) | driverKeys;
        HeldKeys = keys;
        var input = _keyboard.Step((keys & DriveKeys.Throttle) != 0, (keys & DriveKeys.Brake) != 0, (keys & DriveKeys.Left) != 0,
            (keys & DriveKeys.Right) != 0, (keys & DriveKeys.Handbrake) != 0, (keys & DriveKeys.Boost) != 0,
            forwardSpeed, dt, VehicleSettings.steeringSensitivity, VehicleSettings.speedSensitivity);
        if (devices != null) input = input.CombineWith(Pad(devices)).CombineWith(touch);
        return input.CombineWith(driver);
    }

    /// <summary>The driving actions whose bindings (keys, pad buttons or pad axes) are held.</summary>
    public static DriveKeys Keys(InputState input)
    {
        var keys = DriveKeys.None;
        if (DriveBindings.Held(input, DriveAction.Throttle)) keys |= DriveKeys.Throttle;
        if (DriveBindings.Held(input, DriveAction.Brake)) keys |= DriveKeys.Brake;
        if (DriveBindings.Held(input, DriveAction.Left)) keys |= DriveKeys.Left;
        if (DriveBindings.Held(input, DriveAction.Right)) keys |= DriveKeys.Right;
        if (DriveBindings.Held(input, DriveAction.Handbrake)) keys |= DriveKeys.Handbrake;
        if (DriveBindings.Held(input, DriveAction.Boost)) keys |= DriveKeys.Boost;
        return keys;
    }

    /// <summary>
    /// The pad's analogue controls: right trigger throttle, left trigger brake, left stick steering, as they stand
    /// (no easing). Nothing without a pad.
    /// </summary>
    public static DriveInput Pad(InputState input)
    {
        if (!input.GamepadConnected) return DriveInput.None;
        return new DriveInput(
            Trigger(input.GetGamepadAxis(GamepadAxis.RightTrigger)),
            Trigger(input.GetGamepadAxis(GamepadAxis.LeftTrigger)),
            input.GetGamepadAxis(GamepadAxis.LeftX),
            0f,
            0f).Sanitized();
    }

    /// <summary>The engine control went down this frame.</summary>
    public static bool EnginePressed(InputState input) => DriveBindings.Down(input, DriveAction.Engine);

    /// <summary>The pad's gear control (East) went down this frame.</summary>
    public static bool ReversePressed(InputState input) => input.GetGamepadButtonDown(GamepadButton.East);

    private static float Trigger(float v) => v < TriggerRest ? 0f : v;
}
