namespace CargoHaul.Kits.Consent;

/// <summary>How the local consent service behaves.</summary>
public sealed record ConsentSettings
{
    /// <summary>Where the player is; decides whether consent is required.</summary>
    public ConsentRegion Region { get; init; } = ConsentRegion.EuropeanEconomicArea;

    /// <summary>A consent form is configured for the app (it is offered inside the European Economic Area).</summary>
    public bool FormAvailable { get; init; } = true;

    /// <summary>Time to answer an update or a form load, milliseconds, 0 to 60000.</summary>
    public int LatencyMs { get; init; } = 250;

    /// <summary>Every consent information update fails (as without a connection).</summary>
    public bool FailUpdate { get; init; }

    /// <summary>Every form load fails.</summary>
    public bool FailFormLoad { get; init; }

    /// <summary>File the player's choice is kept in; by default consent.json beside the saved settings (memory only when they have no file).</summary>
    public string? StoragePath { get; init; }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting out of range.</summary>
    public void Validate()
    {
        if (LatencyMs is < 0 or > 60000) throw new ArgumentException($"LatencyMs must be 0 to 60000, not {LatencyMs}.", nameof(LatencyMs));
        if (!Enum.IsDefined(Region)) throw new ArgumentException($"Region {(int)Region} is not a region.", nameof(Region));
    }
}
