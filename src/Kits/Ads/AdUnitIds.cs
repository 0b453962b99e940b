namespace CargoHaul.Kits.Ads;

/// <summary>
/// Ad-unit ids: a 16-digit publisher number, a slash and a 10-digit unit number ("4827150936284715/2750391846").
/// The publisher number 0000000000000000 holds the network's test units, one per format; they are always labelled as tests.
/// </summary>
public static class AdUnitIds
{
    public const string TestPublisher = "0000000000000000";
    public const string TestBanner = TestPublisher + "/0000000001";
    public const string TestInterstitial = TestPublisher + "/0000000002";
    public const string TestRewarded = TestPublisher + "/0000000003";
    public const string TestRewardedInterstitial = TestPublisher + "/0000000004";
    public const string TestAppOpen = TestPublisher + "/0000000005";

    /// <summary>True for the id form above.</summary>
    public static bool IsValid(string? id)
    {
        if (id is not { Length: 27 } || id[16] != '/') return false;
        for (int i = 0; i < id.Length; i++)
            if (i != 16 && !char.IsAsciiDigit(id[i])) return false;
        return true;
    }

    public static bool IsTestUnit(string id) => IsValid(id) && id.StartsWith(TestPublisher + "/", StringComparison.Ordinal);
}
