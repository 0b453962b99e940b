namespace CargoHaul.Kits.Ads;

/// <summary>Settings that hold for every request of the run.</summary>
public sealed class AdRequestConfiguration
{
    /// <summary>The marker that makes any emulator (and this desktop stand-in) a test device.</summary>
    public const string Simulator = "SIMULATOR";

    public ChildDirectedTreatment ChildDirected { get; init; } = ChildDirectedTreatment.Unspecified;

    /// <summary>Devices that only get adverts marked as tests: <see cref="Simulator"/> or hashed device ids (32 hexadecimal digits).</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();
}
