namespace CargoHaul.Kits.Consent;

/// <summary>The parameters of a consent information update.</summary>
public sealed class ConsentCheckRequest
{
    /// <summary>The player is under the age of consent: no consent is asked for and only non-personalised adverts apply.</summary>
    public bool UnderAgeOfConsent { get; init; }

    public ConsentDebugOptions? Debug { get; init; }
}
