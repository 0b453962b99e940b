namespace CargoHaul.Kits.Vehicles;

/// <summary>The on/off driving keys, as a set: what a keyboard (or a driver that plays by one) holds down.</summary>
[Flags]
public enum DriveKeys
{
    None = 0,
    Throttle = 1,
    Brake = 2,
    Left = 4,
    Right = 8,
    Handbrake = 16,
    Boost = 32,
}
