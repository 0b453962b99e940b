namespace CargoHaul.Kits.Ads;

/// <summary>One advert request: targeting keywords (may be none).</summary>
public sealed class AdvertRequest
{
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>Adds a targeting keyword; blank ones are ignored.</summary>
    public AdvertRequest AddKeyword(string keyword)
    {
        if (!string.IsNullOrWhiteSpace(keyword)) _keywords.Add(keyword.Trim());
        return this;
    }
}
