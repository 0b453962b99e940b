namespace CargoHaul.Kits.Ads;

/// <summary>One advert request: targeting keywords (may be none), and whether the advert may be chosen from the player's data.</summary>
public sealed class AdvertRequest
{
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    /// <summary>Ask for adverts not chosen from the player's data (as without the player's consent).</summary>
    public bool NonPersonalised { get; set; }

    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>Adds a targeting keyword; blank ones are ignored.</summary>
    public AdvertRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) _keywords.Add(keyword.Trim());
        return this;
    }
}
