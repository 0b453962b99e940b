namespace CargoHaul.Kits.Consent;

/// <summary>Whether the player's consent is needed, and whether it was given or refused.</summary>
public enum ConsentState
{
    /// <summary>No consent information update has answered yet.</summary>
    Undetermined,
    /// <summary>Consent is not needed where the player is.</summary>
    NotRequired,
    /// <summary>Consent is needed and no choice is stored.</summary>
    Required,
    /// <summary>The player made a choice (to consent or not).</summary>
    Obtained,
}
