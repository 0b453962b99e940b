namespace CargoHaul.Engine.Tests.Storage;

/// <summary>Thrown from a fault hook to stand in for the process dying at that point.</summary>
public sealed class SimulatedCrash : Exception;
