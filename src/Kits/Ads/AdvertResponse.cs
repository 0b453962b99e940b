namespace CargoHaul.Kits.Ads;

/// <summary>What the network answered a successful load with.</summary>
public sealed class AdvertResponse
{
    internal AdvertResponse(AdFormat format, string adUnitId, string creative, bool test, IReadOnlyCollection<string> keywords)
    {
        ResponseId = Guid.NewGuid().ToString("N");
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
        IsTest = test;
        Keywords = keywords.ToArray();
    }

    public string ResponseId { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    /// <summary>Name of the house advert served.</summary>
    public string Creative { get; }
    /// <summary>Served to a test device or from a test unit.</summary>
    public bool IsTest { get; }
    public IReadOnlyList<string> Keywords { get; }

    public override string ToString() =>
        $"{{ ResponseId: {ResponseId}, Format: {Format}, AdUnit: {AdUnitId}, Source: house network, Creative: {Creative}, " +
        $"Test: {(IsTest ? "yes" : "no")}, Keywords: [{string.Join(", ", Keywords)}] }}";
}
