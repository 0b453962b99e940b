namespace CargoHaul.Game.Levels;

/// <summary>The vehicles that can drive a traffic path.</summary>
public enum TrafficKind
{
    Car,
    Van,
    Bus,
}
