namespace CargoHaul.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and its relatives read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), acting over the coming step: Δv = F / m · dt.</summary>
    Force,

    /// <summary>Newton-seconds, applied at once: Δv = J / m.</summary>
    Impulse,

    /// <summary>m/s² (or rad/s²), acting over the coming step regardless of mass: Δv = a · dt.</summary>
    Acceleration,

    /// <summary>m/s (or rad/s), applied at once regardless of mass.</summary>
    VelocityChange,
}
