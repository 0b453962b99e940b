using System.Text.Json;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Kits.Consent;

/// <summary>The player's consent choice in a small JSON file of its own (or in memory when there is no file).</summary>
internal sealed class ConsentStore
{
    private readonly object _gate = new();
    private readonly string? _path;
    private readonly Log _log;
    private bool _loaded;
    private ConsentChoice _choice;

    public ConsentStore(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? FilePath => _path;

    public ConsentChoice Choice
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                return _choice;
            }
        }
    }

    public void Save(ConsentChoice choice)
    {
        lock (_gate)
        {
            EnsureLoaded();
            _choice = choice;
            if (_path == null) return;
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("choice", choice == ConsentChoice.Consented ? "consented" : "declined");
                w.WriteString("decidedUtc", DateTime.UtcNow.ToString("O"));
                w.WriteEndObject();
            }
            try { AtomicFile.Write(_path, buffer.ToArray()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The choice still holds for this run; the form comes back on the next one.
                _log.Error($"Could not save the consent choice to {_path}: {e.Message}");
            }
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var text = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("choice", out var c) && c.ValueKind == JsonValueKind.String
                ? c.GetString()
                : null;
            _choice = text switch
            {
                "consented" => ConsentChoice.Consented,
                "declined" => ConsentChoice.Declined,
                _ => throw new InvalidDataException("\"choice\" must be \"consented\" or \"declined\""),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _choice = ConsentChoice.None;
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string reason)
    {
        var dir = Path.GetDirectoryName(_path!)!;
        var target = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(_path)}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}.json");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(_path)}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}-{n}.json");
        try
        {
            File.Move(_path!, target);
            _log.Error($"The consent file {_path} could not be read ({reason}); kept it as {target}. The consent form will ask again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The consent file {_path} could not be read ({reason}) nor moved aside ({e.Message}). The consent form will ask again.");
        }
    }
}
