using System.Text.Json;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Kits.Consent;

/// <summary>
/// The player's consent choice in a small JSON file of its own (or in memory when there is no file). A file that was read
/// and cannot be understood is kept aside and the form asks again; a file that cannot be opened is left as it is and the
/// choice of this session is not written over it; a folder or pipe in its place is moved aside unopened.
/// </summary>
internal sealed class ConsentStore
{
    private readonly object _gate = new();
    private readonly string? _path;
    private readonly Log _log;
    private readonly SavedFile.Opener? _open;
    private bool _loaded;
    private ConsentChoice _choice;
    private string? _cannotOpen;

    public ConsentStore(string? path, Log log, SavedFile.Opener? open = null)
    {
        _path = path;
        _log = log;
        _open = open;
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
            if (_cannotOpen != null)
            {
                _log.Error($"The consent choice is not saved: the consent file {_path} could not be opened ({_cannotOpen}) and is not written over.");
                return;
            }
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
        if (_path == null) return;
        var file = SavedFile.Read(_path, _open);
        switch (file.Status)
        {
            case SavedFileStatus.Missing:
                return;
            case SavedFileStatus.CannotOpen:
                _cannotOpen = file.Problem;
                _log.Error($"The consent file {_path} cannot be opened ({file.Problem}); it is left as it is and the consent form will ask again.");
                return;
            case SavedFileStatus.NotAFile:
                KeepAside(file.Problem);
                return;
        }
        try
        {
            using var doc = JsonDocument.Parse(file.Bytes);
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
        // An invalid UTF-8 sequence or an unpaired surrogate only shows when the text is read (InvalidOperationException).
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            _choice = ConsentChoice.None;
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string reason)
    {
        var target = SavedFile.KeepAside(_path!, DateTimeOffset.Now, out var error);
        if (target != null)
            _log.Error($"The consent file {_path} could not be read ({reason}); kept it as {target}. The consent form will ask again.");
        else
        {
            // Left in place, it must not be written over either.
            _cannotOpen = reason;
            _log.Error($"The consent file {_path} could not be read ({reason}) nor moved aside ({error}). The consent form will ask again.");
        }
    }
}
