/*
 * Checks how deployment.json becomes a DeploymentSettings: which defaults stand when a field is
 * missing, how set fields override them, and how a bad field is reported. Most tests write a JSON
 * text to a private folder and read it back through DeploymentSettings.Load, so they cover the
 * file path as well as the parsing. One test loads the file shipped with the game and compares it
 * with the defaults in code, so a change to either must be made in both.
 */
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Tests.Ads;

public sealed class DeploymentSettingsTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, as xUnit builds a new instance each time; the constructor
    /// creates it and Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deployment-" + Guid.NewGuid().ToString("N"));

    public DeploymentSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file name matters, because error messages begin with it and the expected texts below
    /// spell it out.
    /// </summary>
    private DeploymentSettings Load(string json)
    {
        var path = Path.Combine(_dir, "deployment.json");
        File.WriteAllText(path, json);
        return DeploymentSettings.Load(path);
    }

    [Fact]
    public void The_shipped_file_holds_the_defaults()
    {
        // Read from the build output, so the content file must be copied there for this test to
        // pass.
        var shipped = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "deployment.json"));
        var d = new DeploymentSettings();
        // A fresh object carries the defaults in code; comparing against it avoids repeating the
        // values here.
        Assert.Equal(d.Ads, shipped.Ads);
        Assert.Equal(d.Consent, shipped.Consent);
        Assert.Equal(d.ConsentService, shipped.ConsentService);
        Assert.Equal(d.PrivacyPolicyUrl, shipped.PrivacyPolicyUrl);
        Assert.Equal(d.AdNetwork.LatencyMs, shipped.AdNetwork.LatencyMs);
        Assert.Equal(InterstitialCap.Default, shipped.AdNetwork.InterstitialCap);
        Assert.Empty(shipped.AdNetwork.FailingLoads);
        // The shipped file gives the click address no value of its own, so the settings for the
        // run fall back to the store details address.
        Assert.Equal(d.StoreDetailsUrl, shipped.AdNetworkForRun.ClickUrl);
        Assert.True(AdUnitIds.IsValid(shipped.Ads.BannerUnitId));
    }

    [Fact]
    public void Fields_that_are_set_override_their_defaults()
    {
        var s = Load("""
            { "privacyPolicyUrl": "https://example.org/p",
              "ads": { "keyword": "cargo", "bannerUnitId": "1111111111111111/2222222222" },
              "adNetwork": { "latencyMs": 0, "fillRate": 0.25, "failLoads": ["interstitial", "appOpen"], "failOpens": ["rewarded"], "clickUrl": "https://example.org/ad", "seed": 4, "autoCloseSeconds": 2 },
              "consent": { "debug": true },
              "consentService": { "region": "outside", "failUpdate": true } }
            """);
        Assert.Equal("https://example.org/p", s.PrivacyPolicyUrl);
        Assert.Equal("cargo", s.Ads.Keyword);
        Assert.Equal("1111111111111111/2222222222", s.Ads.BannerUnitId);
        // The file sets one unit id in "ads", and its unset neighbour keeps its default: sections
        // are merged field by field, not replaced whole.
        Assert.Equal(new CargoHaul.Game.Ads.AdDeploymentSettings().InterstitialUnitId, s.Ads.InterstitialUnitId);
        Assert.Equal(0.25, s.AdNetwork.FillRate);
        // Format names in the file map to AdFormat members, "appOpen" to AppOpen for instance.
        Assert.Equal(new HashSet<AdFormat> { AdFormat.Interstitial, AdFormat.AppOpen }, s.AdNetwork.FailingLoads);
        Assert.Equal(new HashSet<AdFormat> { AdFormat.Rewarded }, s.AdNetwork.FailingOpens);
        // An address set in the file wins over the store details address used as the fallback.
        Assert.Equal("https://example.org/ad", s.AdNetworkForRun.ClickUrl);
        Assert.Equal(4, s.AdNetwork.Seed);
        Assert.Equal(2f, s.AdNetwork.AutoCloseSeconds);
        Assert.True(s.Consent.Debug);
        Assert.Equal(ConsentRegion.OutsideEuropeanEconomicArea, s.ConsentService.Region);
        Assert.True(s.ConsentService.FailUpdate);
        // Must not throw: values that pass loading must also pass the network's own check.
        s.AdNetwork.Validate();
    }

    /// <summary>
    /// Each row gives a file, then the expected cap in the order the parameters have. The defaults
    /// are 600 s between adverts, none in the first 300 s and all three rules on. They hold when
    /// the cap or the whole adNetwork section is missing, and a partial cap changes just the fields
    /// it names: minSecondsBetween 90 gives 90 and 300 with the rules still on.
    /// </summary>
    [Theory]
    [InlineData("{}", 600f, 300f, true, true, true)]
    [InlineData("""{ "adNetwork": { "latencyMs": 5 } }""", 600f, 300f, true, true, true)]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "minSecondsBetween": 90 } } }""", 90f, 300f, true, true, true)]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "noneInFirstSeconds": 0, "onePerLevelGap": false } } }""", 600f, 0f, false, true, true)]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "noneBeforeFirstLevel": false } } }""", 600f, 300f, true, false, true)]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "noneAfterLostLevel": false } } }""", 600f, 300f, true, true, false)]
    public void Interstitials_are_paced_unless_the_file_says_otherwise(string json, float between, float first, bool perGap, bool beforeFirst, bool afterLoss)
    {
        // Throws further down if the cap is null, so each row also proves that a cap exists.
        var cap = Load(json).AdNetwork.InterstitialCap!;
        Assert.Equal(between, cap.MinSecondsBetween);
        Assert.Equal(first, cap.NoneInFirstSeconds);
        Assert.Equal(perGap, cap.OnePerLevelGap);
        Assert.Equal(beforeFirst, cap.NoneBeforeFirstLevel);
        Assert.Equal(afterLoss, cap.NoneAfterLostLevel);
    }

    /// <summary>
    /// An explicit null differs from a missing field: missing means the default cap, null means no
    /// cap.
    /// </summary>
    [Fact]
    public void A_null_cap_fills_every_interstitial_request() =>
        Assert.Null(Load("""{ "adNetwork": { "interstitialCap": null } }""").AdNetwork.InterstitialCap);

    /// <summary>
    /// Messages run file name, dotted path of the field, then the reason. The rows cover wrong
    /// types, values out of range (a fillRate of 2 is above 1, a latencyMs of 1.5 is not whole),
    /// unknown names and malformed ids. Names are case-sensitive, so "bannerUnitID" is unknown. A
    /// field given twice is refused as invalid JSON, and that message names no field.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads": { "bannerUnitId": "abc" } }""", "deployment.json: ads.bannerUnitId: 'abc' is not an ad-unit id")]
    [InlineData("""{ "ads": { "bannerUnitID": "1111111111111111/2222222222" } }""", "deployment.json: ads.bannerUnitID: unknown field")]
    [InlineData("""{ "ads": { "testDeviceHashedId": "3F9A" } }""", "deployment.json: ads.testDeviceHashedId: '3F9A' is not a hashed device id")]
    [InlineData("""{ "ads": { "keyword": "" } }""", "deployment.json: ads.keyword: must be a non-empty string")]
    [InlineData("""{ "adNetwork": { "fillRate": 2 } }""", "deployment.json: adNetwork.fillRate: must be a number from 0 to 1")]
    [InlineData("""{ "adNetwork": { "autoCloseSeconds": 0 } }""", "deployment.json: adNetwork.autoCloseSeconds: must be a number from 0.1 to 3600")]
    [InlineData("""{ "adNetwork": { "latencyMs": 1.5 } }""", "deployment.json: adNetwork.latencyMs: must be a whole number from 0 to 60000")]
    [InlineData("""{ "adNetwork": { "failLoads": ["video"] } }""", "deployment.json: adNetwork.failLoads: 'video' is not a format")]
    [InlineData("""{ "adNetwork": { "failOpens": "rewarded" } }""", "deployment.json: adNetwork.failOpens: must be a list of formats")]
    [InlineData("""{ "privacyPolicyUrl": "javascript:alert(1)" }""", "deployment.json: privacyPolicyUrl: 'javascript:alert(1)' is not an http or https address")]
    [InlineData("""{ "consent": 5 }""", "deployment.json: consent: must be a JSON object")]
    [InlineData("""{ "consent": { "debug": "yes" } }""", "deployment.json: consent.debug: must be true or false")]
    [InlineData("""{ "consentService": { "region": "mars" } }""", "deployment.json: consentService.region: 'mars' must be \"eea\" or \"outside\"")]
    [InlineData("""{ "storeHost": "a b" }""", "deployment.json: storeHost: 'a b' is not a host name")]
    [InlineData("""{ "adNetwork": { "interstitialCap": 180 } }""", "deployment.json: adNetwork.interstitialCap: must be a JSON object")]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "minSeconds": 1 } } }""", "deployment.json: adNetwork.interstitialCap.minSeconds: unknown field")]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "noneInFirstSeconds": -1 } } }""", "deployment.json: adNetwork.interstitialCap.noneInFirstSeconds: must be a number from 0 to 3600")]
    [InlineData("""{ "adNetwork": { "interstitialCap": { "onePerLevelGap": 1 } } }""", "deployment.json: adNetwork.interstitialCap.onePerLevelGap: must be true or false")]
    [InlineData("""{ "ads": {}, "ads": {} }""", "deployment.json: not valid JSON")]
    public void A_bad_field_stops_with_a_message_naming_it(string json, string message)
    {
        // Assert.Throws wants exactly InvalidDataException, so a parser's own exception escaping
        // from Load fails the row, even for broken JSON.
        var e = Assert.Throws<InvalidDataException>(() => Load(json));
        // Compares the start alone, which leaves the message free to add detail after it.
        Assert.StartsWith(message, e.Message);
    }
}
