using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// Sits on a truck and tells the chase camera where the driver's eyes are in the truck's own space (x right, y up,
/// z forward, metres), for the cab view. The point must lie inside the cab, behind the windscreen by more than the
/// camera's near clip, or the view starts inside the glass.
/// </summary>
public sealed class ChaseCameraEye : Component
{
    public Vector3 CabEyePoint { get; set; } = new(-0.5f, 2.6f, 2.9f);

    /// <summary>The truck's length, metres; the chase camera stands back in proportion (0 leaves it as set).</summary>
    public float Length { get; set; }

    /// <summary>The truck's height, metres; the chase camera rises in proportion (0 leaves it as set).</summary>
    public float Height { get; set; }
}
