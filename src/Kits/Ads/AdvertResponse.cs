namespace CargoHaul.Kits.Ads;

/// <summary>What the network answered a successful load with.</summary>
public sealed class AdvertResponse
{
    internal AdvertResponse(string responseId, AdFormat format, string adUnitId, string creative, bool test, IReadOnlyCollection<string> keywords, bool personalised)
    {
        ResponseId = responseId;
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
        IsTest = test;
        Keywords = keywords.ToArray();
        Personalised = personalised;
    }

    /// <summary>32 hexadecimal digits, different for every answer of the run; the same sequence in every run.</summary>
    public string ResponseId { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    /// <summary>Name of the house advert served.</summary>
    public string Creative { get; }
    /// <summary>Served to a test device or from a test unit.</summary>
    public bool IsTest { get; }
    public IReadOnlyList<string> Keywords { get; }
    /// <summary>The advert was chosen with the player's data (the request did not ask for a non-personalised one).</summary>
    public bool Personalised { get; }

    public override string ToString() =>
        $"{{ ResponseId: {ResponseId}, Format: {Format}, AdUnit: {AdUnitId}, Source: house network, Creative: {Creative}, " +
        $"Test: {(IsTest ? "yes" : "no")}, Keywords: [{string.Join(", ", Keywords)}], " +
        $"Personalised: {(Personalised ? "yes" : "no")} }}";
}
