namespace CargoHaul.Kits.Consent;

/// <summary>Where the player is, as far as consent rules go.</summary>
public enum ConsentRegion
{
    EuropeanEconomicArea,
    OutsideEuropeanEconomicArea,
}
