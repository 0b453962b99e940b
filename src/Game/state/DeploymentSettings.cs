/*
 * Turns a JSON file into an immutable settings record and holds the record in use for the current
 * engine. Load reads the bytes, parses them, then builds a fresh record from a default one, so a
 * missing field keeps its default while a bad one throws. Nested sections pass through Obj, which
 * rejects unknown names, before a Read method picks the fields out with the typed readers below it
 * (Str, Int, Num, Bool and their stricter relatives). These readers share the file name and a
 * section prefix, so a message can say which field failed. Load only returns its result; it takes
 * effect once assigned to Current.
 */
using System.Text.Json;
using CargoHaul.Engine.Storage;
using CargoHaul.Engine.Hosting;
using CargoHaul.Game.Ads;
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.State;

/// <summary>
/// Settings that differ between deployments of the game (store links, the privacy-policy address, advert and consent
/// configuration, and how the local advert and consent services behave), read from content/deployment.json.
/// Every value has a default; a file that sets a field wrongly stops the game with a message naming the file and the field.
/// A run without a player can take a copy with adverts that close by themselves:
/// <c>settings with { AdNetwork = settings.AdNetwork with { AutoCloseSeconds = 2 } }</c>.
/// </summary>
public sealed record DeploymentSettings
{
    /// <summary>Host of the app store's web pages (the store links use https on it).</summary>
    public string StoreHost { get; init; } = "apps.cargohaul.example";

    /// <summary>The game's package identifier on the store.</summary>
    public string PackageId { get; init; } = "com.pellutrix.dunsaberquay";

    /// <summary>The privacy policy the splash screen links to (http or https).</summary>
    public string PrivacyPolicyUrl { get; init; } = "https://cargohaul.example/privacy-policy";

    /// <summary>Advert unit ids, the targeting keyword and the test device ("ads").</summary>
    public AdDeploymentSettings Ads { get; init; } = new();

    /// <summary>How the advert network answers: latency, fill rate, failures, advert lengths, interstitial pacing ("adNetwork").</summary>
    public AdNetworkSettings AdNetwork { get; init; } = new() { InterstitialCap = InterstitialCap.Default };

    /// <summary>The consent manager's debug mode and test device ("consent").</summary>
    public ConsentDeploymentSettings Consent { get; init; } = new();

    /// <summary>How the consent service answers: the player's region, form, latency, failures ("consentService").</summary>
    public ConsentSettings ConsentService { get; init; } = new();

    /// <summary>
    /// Held per engine, so two engines in one process do not share settings. The factory supplies
    /// plain defaults, which lets Current be read before a file has been loaded.
    /// </summary>
    private static readonly EngineLocal<DeploymentSettings> InUse = new(static () => new DeploymentSettings());

    /// <summary>The settings in use for the current engine's run (defaults until <see cref="Load"/> runs).</summary>
    public static DeploymentSettings Current
    {
        get => InUse.Value;
        // Refusing null here means readers of Current need no null check. Assigning swaps the
        // whole record; code that kept the earlier record goes on seeing the earlier values.
        set => InUse.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Built on each read, so a copy made using "with" and another host or package gets matching
    /// links. The id is escaped because it sits in a query string: an "&amp;" in it becomes "%26"
    /// instead of starting a new parameter. The host goes in as it stands, and Load is what checks
    /// its form.
    /// </summary>
    public string StoreDetailsUrl => $"https://{StoreHost}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";
    public string StoreDeveloperUrl => $"https://{StoreHost}/store/apps/developer?id={Uri.EscapeDataString(PackageId)}";

    /// <summary>The network settings with the house adverts' link pointing at the game's store page unless the file names one.</summary>
    public AdNetworkSettings AdNetworkForRun => AdNetwork.ClickUrl == null ? AdNetwork with { ClickUrl = StoreDetailsUrl } : AdNetwork;

    /// <summary>
    /// The names Obj accepts inside "ads". Keep the list in step with ReadAds: a name read there
    /// but absent here makes a file that uses it fail as unknown, and a name present only here
    /// would be accepted and then have no effect.
    /// </summary>
    private static readonly string[] AdsFields =
    {
        "interstitialUnitId", "bannerUnitId", "rewardedUnitId", "controllerBannerUnitId", "controllerInterstitialUnitId",
        "controllerRewardUnitId", "controllerBannerUnitIdIos", "controllerInterstitialUnitIdIos", "controllerRewardUnitIdIos",
        "rewardedInterstitialUnitId", "appOpenUnitId", "keyword", "testDeviceHashedId",
    };

    /// <summary>
    /// These are the names as the file spells them, which differ in places from the properties they
    /// fill: "failLoads" sets FailingLoads, and "interstitialCloseSeconds" sets
    /// InterstitialCloseDelaySeconds. "interstitialCap" is listed as a member of this section,
    /// while its own contents are checked against CapFields.
    /// </summary>
    private static readonly string[] NetworkFields =
    {
        "latencyMs", "fillRate", "failLoads", "failOpens", "interstitialCloseSeconds", "rewardedVideoSeconds",
        "rewardedInterstitialVideoSeconds", "rewardType", "rewardAmount", "clickUrl", "seed", "autoCloseSeconds", "interstitialCap",
    };

    private static readonly string[] CapFields = { "minSecondsBetween", "noneInFirstSeconds", "onePerLevelGap", "noneBeforeFirstLevel", "noneAfterLostLevel" };

    private static readonly string[] ConsentFields = { "debug", "testDeviceHashedId" };
    private static readonly string[] ConsentServiceFields = { "region", "formAvailable", "latencyMs", "failUpdate", "failFormLoad" };

    /// <summary>Reads a settings file; a missing file gives the defaults. Throws <see cref="InvalidDataException"/> naming the bad field.</summary>
    public static DeploymentSettings Load(string path)
    {
        string name = Path.GetFileName(path);
        var file = SavedFile.Read(path);
        // Only an absent file means defaults. One that exists but cannot be used stops the load,
        // so a deployment does not run on defaults while its file is being ignored. Statuses
        // without a case go on to the parser with the bytes that were read.
        switch (file.Status)
        {
            case SavedFileStatus.Missing:
                return new DeploymentSettings();
            case SavedFileStatus.NotAFile:
                throw new InvalidDataException($"{name}: {FileProbe.Describe(file.Kind)} stands where the file should be ({path})");
            case SavedFileStatus.CannotOpen:
                throw new InvalidDataException($"{name}: the file cannot be read: {file.Problem}");
        }
        JsonDocument doc;
        // Duplicate names are refused because a lookup would otherwise quietly take the last one:
        // with "fillRate" given as 1 and later as 0, the 0 would win unnoticed. The parser's
        // exception is rethrown as InvalidDataException, so callers have one type to catch for bad
        // content.
        try { doc = JsonDocument.Parse(file.Bytes, new JsonDocumentOptions { AllowDuplicateProperties = false }); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: not valid JSON ({e.Message})"); }
        // The elements read below are views into this document and stop working once it is
        // disposed. The record leaves the block holding only strings, numbers, flags and sets
        // built from them, so no JsonElement may be stored in it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{name}: must be a JSON object");
            var d = new DeploymentSettings();
            var host = Str(root, name, "", "storeHost", d.StoreHost);
            // Accepts a bare DNS name or IP address. Text with a path, such as "host/store", comes
            // back as Unknown and fails, which matters because the store links put their own
            // scheme and path around this value.
            if (Uri.CheckHostName(host) == UriHostNameType.Unknown) throw new InvalidDataException($"{name}: storeHost: '{host}' is not a host name");
            // The "!" after Url holds because that method returns null only when the field is
            // missing and the fallback is null, and the default privacy address is not null.
            return new DeploymentSettings
            {
                StoreHost = host,
                PackageId = Str(root, name, "", "packageId", d.PackageId),
                PrivacyPolicyUrl = Url(root, name, "", "privacyPolicyUrl", d.PrivacyPolicyUrl)!,
                Ads = ReadAds(Obj(root, name, "ads", AdsFields), name, d.Ads),
                AdNetwork = ReadNetwork(Obj(root, name, "adNetwork", NetworkFields), name, d.AdNetwork),
                Consent = ReadConsent(Obj(root, name, "consent", ConsentFields), name, d.Consent),
                ConsentService = ReadConsentService(Obj(root, name, "consentService", ConsentServiceFields), name, d.ConsentService),
            };
        }
    }

    /// <summary>
    /// A missing section returns the defaults object itself; a present one, even "{}", builds a new
    /// object field by field, with absent fields taken from d. The unit ids and the device id go
    /// through their format checks even when they come from d, so a default must have the right
    /// form too.
    /// </summary>
    private static AdDeploymentSettings ReadAds(JsonElement? o, string file, AdDeploymentSettings d)
    {
        if (o is not { } e) return d;
        const string p = "ads.";
        return new AdDeploymentSettings
        {
            InterstitialUnitId = Unit(e, file, p, "interstitialUnitId", d.InterstitialUnitId),
            BannerUnitId = Unit(e, file, p, "bannerUnitId", d.BannerUnitId),
            RewardedUnitId = Unit(e, file, p, "rewardedUnitId", d.RewardedUnitId),
            ControllerBannerUnitId = Unit(e, file, p, "controllerBannerUnitId", d.ControllerBannerUnitId),
            ControllerInterstitialUnitId = Unit(e, file, p, "controllerInterstitialUnitId", d.ControllerInterstitialUnitId),
            ControllerRewardUnitId = Unit(e, file, p, "controllerRewardUnitId", d.ControllerRewardUnitId),
            ControllerBannerUnitIdIos = Unit(e, file, p, "controllerBannerUnitIdIos", d.ControllerBannerUnitIdIos),
            ControllerInterstitialUnitIdIos = Unit(e, file, p, "controllerInterstitialUnitIdIos", d.ControllerInterstitialUnitIdIos),
            ControllerRewardUnitIdIos = Unit(e, file, p, "controllerRewardUnitIdIos", d.ControllerRewardUnitIdIos),
            RewardedInterstitialUnitId = Unit(e, file, p, "rewardedInterstitialUnitId", d.RewardedInterstitialUnitId),
            AppOpenUnitId = Unit(e, file, p, "appOpenUnitId", d.AppOpenUnitId),
            Keyword = Str(e, file, p, "keyword", d.Keyword),
            TestDeviceHashedId = HashedId(e, file, p, "testDeviceHashedId", d.TestDeviceHashedId),
        };
    }

    /// <summary>
    /// Limits are inclusive and belong to the file's format: a fill rate runs from 0 to 1, and a
    /// rewarded video lasts at least 0.1 seconds. Seed and auto-close are looked up first so that
    /// an absent field keeps d's value untouched; the 0 handed to Int or Num there is never
    /// returned. An auto-close of 0 is refused, so leaving the field out is how to keep the
    /// default.
    /// </summary>
    private static AdNetworkSettings ReadNetwork(JsonElement? o, string file, AdNetworkSettings d)
    {
        if (o is not { } e) return d;
        const string p = "adNetwork.";
        return new AdNetworkSettings
        {
            LatencyMs = Int(e, file, p, "latencyMs", d.LatencyMs, 0, 60000),
            FillRate = Num(e, file, p, "fillRate", d.FillRate, 0, 1),
            FailingLoads = Formats(e, file, p, "failLoads", d.FailingLoads),
            FailingOpens = Formats(e, file, p, "failOpens", d.FailingOpens),
            InterstitialCloseDelaySeconds = (float)Num(e, file, p, "interstitialCloseSeconds", d.InterstitialCloseDelaySeconds, 0, 120),
            RewardedVideoSeconds = (float)Num(e, file, p, "rewardedVideoSeconds", d.RewardedVideoSeconds, 0.1, 120),
            RewardedInterstitialVideoSeconds = (float)Num(e, file, p, "rewardedInterstitialVideoSeconds", d.RewardedInterstitialVideoSeconds, 0.1, 120),
            RewardType = Str(e, file, p, "rewardType", d.RewardType),
            RewardAmount = Num(e, file, p, "rewardAmount", d.RewardAmount, 0, 1_000_000),
            ClickUrl = Url(e, file, p, "clickUrl", d.ClickUrl),
            Seed = e.TryGetProperty("seed", out _) ? Int(e, file, p, "seed", 0, int.MinValue, int.MaxValue) : d.Seed,
            AutoCloseSeconds = e.TryGetProperty("autoCloseSeconds", out _) ? (float)Num(e, file, p, "autoCloseSeconds", 0, 0.1, 3600) : d.AutoCloseSeconds,
            InterstitialCap = ReadCap(e, file, d.InterstitialCap),
        };
    }

    /// <summary>"interstitialCap": an object (missing fields take the usual pacing), or null for no cap at all.</summary>
    private static InterstitialCap? ReadCap(JsonElement network, string file, InterstitialCap? d)
    {
        // Three outcomes: an absent field keeps d, an explicit null returns null, and an object
        // starts from InterstitialCap.Default. For example, {"minSecondsBetween": 90} changes that
        // one value and takes the other four from Default.
        const string field = "interstitialCap";
        if (!network.TryGetProperty(field, out var v)) return d;
        if (v.ValueKind == JsonValueKind.Null) return null;
        // The null-forgiving Value cannot fail: the member was found just above, and Obj returns
        // null only for an absent member. The longer path makes messages read
        // "adNetwork.interstitialCap.name", while the lookup uses the short name.
        var o = Obj(network, file, "adNetwork." + field, field, CapFields)!.Value;
        const string p = "adNetwork.interstitialCap.";
        var u = InterstitialCap.Default;
        return new InterstitialCap
        {
            MinSecondsBetween = (float)Num(o, file, p, "minSecondsBetween", u.MinSecondsBetween, 0, 3600),
            NoneInFirstSeconds = (float)Num(o, file, p, "noneInFirstSeconds", u.NoneInFirstSeconds, 0, 3600),
            OnePerLevelGap = Bool(o, file, p, "onePerLevelGap", u.OnePerLevelGap),
            NoneBeforeFirstLevel = Bool(o, file, p, "noneBeforeFirstLevel", u.NoneBeforeFirstLevel),
            NoneAfterLostLevel = Bool(o, file, p, "noneAfterLostLevel", u.NoneAfterLostLevel),
        };
    }

    private static ConsentDeploymentSettings ReadConsent(JsonElement? o, string file, ConsentDeploymentSettings d)
    {
        if (o is not { } e) return d;
        const string p = "consent.";
        return new ConsentDeploymentSettings
        {
            Debug = Bool(e, file, p, "debug", d.Debug),
            TestDeviceHashedId = HashedId(e, file, p, "testDeviceHashedId", d.TestDeviceHashedId),
        };
    }

    private static ConsentSettings ReadConsentService(JsonElement? o, string file, ConsentSettings d)
    {
        if (o is not { } e) return d;
        const string p = "consentService.";
        // The default region is turned into its file spelling so Str can serve as the fallback,
        // then the switch below maps the text back to the enum. Matching is exact, so "EEA" is
        // refused.
        var region = Str(e, file, p, "region", d.Region == ConsentRegion.EuropeanEconomicArea ? "eea" : "outside");
        return new ConsentSettings
        {
            Region = region switch
            {
                "eea" => ConsentRegion.EuropeanEconomicArea,
                "outside" => ConsentRegion.OutsideEuropeanEconomicArea,
                _ => throw new InvalidDataException($"{file}: {p}region: '{region}' must be \"eea\" or \"outside\""),
            },
            FormAvailable = Bool(e, file, p, "formAvailable", d.FormAvailable),
            LatencyMs = Int(e, file, p, "latencyMs", d.LatencyMs, 0, 60000),
            FailUpdate = Bool(e, file, p, "failUpdate", d.FailUpdate),
            FailFormLoad = Bool(e, file, p, "failFormLoad", d.FailFormLoad),
        };
    }

    /// <summary>A nested object, checked for unknown fields (a misspelt field would otherwise be silently ignored).</summary>
    private static JsonElement? Obj(JsonElement root, string file, string field, string[] known) => Obj(root, file, field, field, known);

    /// <summary>As above, for <paramref name="member"/> of <paramref name="root"/>, named <paramref name="path"/> in messages.</summary>
    private static JsonElement? Obj(JsonElement root, string file, string path, string member, string[] known)
    {
        // Null means absent and nothing else. A section written as null is present with the wrong
        // kind, so it throws on the next line instead of falling back to defaults.
        if (!root.TryGetProperty(member, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{file}: {path}: must be a JSON object");
        foreach (var m in v.EnumerateObject())
        {
            string memberName;
            // Reading the name decodes its escapes, which can throw even though the document
            // parsed, since the parser checks syntax and not whether escapes form valid text.
            try { memberName = m.Name; }
            catch (InvalidOperationException) { throw new InvalidDataException($"{file}: {path}: a field name {NotUnicode}"); }
            // The comparison is case-sensitive, so "Debug" fails where "debug" is known. Listing
            // the known names in the message shows the right spelling.
            if (Array.IndexOf(known, memberName) < 0)
                throw new InvalidDataException($"{file}: {path}.{memberName}: unknown field (known: {string.Join(", ", known)})");
        }
        return v;
    }

    /// <summary>
    /// An absent field returns the fallback unchecked. A present one must hold visible text: null,
    /// a number, "" and "  " all throw. The text is returned untrimmed, so surrounding spaces stay
    /// in the value.
    /// </summary>
    private static string Str(JsonElement o, string file, string prefix, string field, string current)
    {
        if (!o.TryGetProperty(field, out var v)) return current;
        var text = v.ValueKind == JsonValueKind.String ? TextOf(v, file, prefix, field) : null;
        if (string.IsNullOrWhiteSpace(text))
            throw new InvalidDataException($"{file}: {prefix}{field}: must be a non-empty string");
        return text;
    }

    private const string NotUnicode = "holds text that is not valid Unicode (an unpaired surrogate escape such as \\ud800, or bytes that are not UTF-8)";

    /// <summary>A text's value; invalid UTF-8 or an unpaired surrogate fails naming the field.</summary>
    private static string TextOf(JsonElement v, string file, string prefix, string field)
    {
        try { return v.GetString()!; }
        catch (InvalidOperationException) { throw new InvalidDataException($"{file}: {prefix}{field}: {NotUnicode}"); }
    }

    /// <summary>
    /// Presence is tested first because the fallback may be null, as it can be for "clickUrl",
    /// which AdNetworkForRun then replaces with the store page. The "" passed to Str is therefore
    /// never returned.
    /// </summary>
    private static string? Url(JsonElement o, string file, string prefix, string field, string? current)
    {
        if (!o.TryGetProperty(field, out _)) return current;
        var url = Str(o, file, prefix, field, "");
        if (!UrlPolicy.IsWebAddress(url)) throw new InvalidDataException($"{file}: {prefix}{field}: '{url}' is not an http or https address");
        return url;
    }

    private static string Unit(JsonElement o, string file, string prefix, string field, string current)
    {
        var id = Str(o, file, prefix, field, current);
        if (!AdUnitIds.IsValid(id))
            throw new InvalidDataException($"{file}: {prefix}{field}: '{id}' is not an ad-unit id (16 digits, a slash, 10 digits)");
        return id;
    }

    /// <summary>
    /// Upper and lower case digits both pass and the case is kept as written. The fallback is
    /// checked as well.
    /// </summary>
    private static string HashedId(JsonElement o, string file, string prefix, string field, string current)
    {
        var id = Str(o, file, prefix, field, current);
        if (id.Length != 32 || !id.All(char.IsAsciiHexDigit))
            throw new InvalidDataException($"{file}: {prefix}{field}: '{id}' is not a hashed device id (32 hexadecimal digits)");
        return id;
    }

    private static int Int(JsonElement o, string file, string prefix, string field, int current, int min, int max)
    {
        if (!o.TryGetProperty(field, out var v)) return current;
        // The kind is tested first because TryGetInt32 throws on a non-number instead of returning
        // false. It returns false for 250.5 and for 2147483648, which is one past the int range,
        // so both get the same message as a value outside the limits.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i) || i < min || i > max)
            throw new InvalidDataException($"{file}: {prefix}{field}: must be a whole number from {min} to {max}");
        return i;
    }

    private static double Num(JsonElement o, string file, string prefix, string field, double current, double min, double max)
    {
        if (!o.TryGetProperty(field, out var v)) return current;
        // Writing the range as a negated "inside" test also refuses NaN, for which both
        // comparisons are false, and an infinite result exceeds max. The check runs on the double,
        // before callers narrow it to float, so a limit such as 0.1 is accepted exactly.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double x) || !(x >= min && x <= max))
            throw new InvalidDataException($"{file}: {prefix}{field}: must be a number from {min} to {max}");
        return x;
    }

    private static bool Bool(JsonElement o, string file, string prefix, string field, bool current)
    {
        if (!o.TryGetProperty(field, out var v)) return current;
        // Only the JSON literals count; the text "true" and the number 1 are refused.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new InvalidDataException($"{file}: {prefix}{field}: must be true or false");
        return v.GetBoolean();
    }

    /// <summary>
    /// A list in the file replaces the fallback set and does not add to it, so [] clears it.
    /// Repeated names collapse into one entry, and spelling is case-sensitive.
    /// </summary>
    private static IReadOnlySet<AdFormat> Formats(JsonElement o, string file, string prefix, string field, IReadOnlySet<AdFormat> current)
    {
        if (!o.TryGetProperty(field, out var v)) return current;
        const string names = "\"banner\", \"interstitial\", \"rewarded\", \"rewardedInterstitial\", \"appOpen\"";
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{file}: {prefix}{field}: must be a list of formats ({names})");
        var set = new HashSet<AdFormat>();
        foreach (var item in v.EnumerateArray())
        {
            // Non-text items go straight to the throw at the end, so TextOf is called only on
            // strings. One bad item fails the whole load; the set is not returned half filled.
            set.Add(item.ValueKind == JsonValueKind.String ? TextOf(item, file, prefix, field) switch
            {
                "banner" => AdFormat.Banner,
                "interstitial" => AdFormat.Interstitial,
                "rewarded" => AdFormat.Rewarded,
                "rewardedInterstitial" => AdFormat.RewardedInterstitial,
                "appOpen" => AdFormat.AppOpen,
                var other => throw new InvalidDataException($"{file}: {prefix}{field}: '{other}' is not a format ({names})"),
            } : throw new InvalidDataException($"{file}: {prefix}{field}: must be a list of formats ({names})"));
        }
        return set;
    }
}
