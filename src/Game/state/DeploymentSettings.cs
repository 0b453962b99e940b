using System.Text.Json;

namespace CargoHaul.Game.State;

/// <summary>
/// Settings that differ between deployments of the game (store links, advert and consent configuration),
/// read from content/deployment.json. Every value has a default; a file that sets a field wrongly stops the
/// game with a message naming the file and the field.
/// </summary>
public sealed class DeploymentSettings
{
    /// <summary>Host of the app store's web pages (the store links use https on it).</summary>
    public string StoreHost { get; init; } = "apps.cargohaul.example";

    /// <summary>The game's package identifier on the store.</summary>
    public string PackageId { get; init; } = "com.pellutrix.dunsaberquay";

    /// <summary>The settings in use for this run (defaults until <see cref="Load"/> runs).</summary>
    public static DeploymentSettings Current { get; set; } = new();

    public string StoreDetailsUrl => $"https://{StoreHost}/store/apps/details?id={Uri.EscapeDataString(PackageId)}";
    public string StoreDeveloperUrl => $"https://{StoreHost}/store/apps/developer?id={Uri.EscapeDataString(PackageId)}";

    /// <summary>Reads a settings file; a missing file gives the defaults.</summary>
    public static DeploymentSettings Load(string path)
    {
        if (!File.Exists(path)) return new DeploymentSettings();
        string name = Path.GetFileName(path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{name}: must be a JSON object");
            var d = new DeploymentSettings();
            string Str(string field, string current)
            {
                if (!doc.RootElement.TryGetProperty(field, out var v)) return current;
                if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                    throw new InvalidDataException($"{name}: {field}: must be a non-empty string");
                return v.GetString()!;
            }
            var host = Str("storeHost", d.StoreHost);
            if (Uri.CheckHostName(host) == UriHostNameType.Unknown) throw new InvalidDataException($"{name}: storeHost: '{host}' is not a host name");
            return new DeploymentSettings { StoreHost = host, PackageId = Str("packageId", d.PackageId) };
        }
    }
}
