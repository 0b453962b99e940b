namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// What one input source asks of the truck this frame. Throttle, brake, handbrake and boost run 0 to 1;
/// steer runs -1 (full left) to 1 (full right). Out-of-range values are clamped and non-numbers count as 0.
/// </summary>
public readonly record struct DriveInput(float Throttle, float Brake, float Steer, float Handbrake, float Boost)
{
    public static readonly DriveInput None = default;

    /// <summary>
    /// The input with every value brought into range. A negative throttle is read as braking (an axis that runs
    /// -1 to 1), and a non-number as no input, so bad values never reach the physics.
    /// </summary>
    public DriveInput Sanitized()
    {
        float throttle = Finite(Throttle), brake = Finite(Brake);
        if (throttle < 0f)
        {
            brake = MathF.Max(brake, -throttle);
            throttle = 0f;
        }
        return new DriveInput(
            Math.Clamp(throttle, 0f, 1f),
            Math.Clamp(brake, 0f, 1f),
            Math.Clamp(Finite(Steer), -1f, 1f),
            Math.Clamp(Finite(Handbrake), 0f, 1f),
            Math.Clamp(Finite(Boost), 0f, 1f));
    }

    /// <summary>Two sources side by side: the stronger pedal of each kind wins, and the steer with the larger deflection.</summary>
    public DriveInput CombineWith(DriveInput other) => new(
        MathF.Max(Throttle, other.Throttle),
        MathF.Max(Brake, other.Brake),
        MathF.Abs(other.Steer) > MathF.Abs(Steer) ? other.Steer : Steer,
        MathF.Max(Handbrake, other.Handbrake),
        MathF.Max(Boost, other.Boost));

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
