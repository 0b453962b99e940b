namespace CargoHaul.Kits.Consent;

/// <summary>Debug settings of a consent request: a region forced on the listed test devices.</summary>
public sealed class ConsentDebugOptions
{
    public ConsentDebugRegion Region { get; init; } = ConsentDebugRegion.Off;

    /// <summary>Hashed ids (32 hexadecimal digits) of the devices the forced region applies to.</summary>
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = Array.Empty<string>();
}
