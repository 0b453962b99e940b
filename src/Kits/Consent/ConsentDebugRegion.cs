namespace CargoHaul.Kits.Consent;

/// <summary>A region forced on test devices, or none.</summary>
public enum ConsentDebugRegion
{
    Off,
    EuropeanEconomicArea,
    OutsideEuropeanEconomicArea,
}
