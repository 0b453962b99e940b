namespace CargoHaul.Kits.Consent;

/// <summary>What the player answered on the consent form.</summary>
public enum ConsentChoice
{
    None,
    Consented,
    Declined,
}
