namespace CargoHaul.Kits.Vehicles;

/// <summary>What the player does at the wheel; each works through two bindings of <see cref="DriveBindings"/>.</summary>
public enum DriveAction { Throttle, Brake, Left, Right, Handbrake, Boost, Engine, Camera, Pause, Rescue, Count }
