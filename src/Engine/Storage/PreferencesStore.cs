using System.Text;
using System.Text.Json;
using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// The desktop preferences (sensitivities, and later display, audio and key bindings): one small JSON object in
/// <see cref="FileName"/> in the data directory, apart from the saved settings. Values are read through typed
/// <see cref="Preference{T}"/> keys; a missing, mistyped or out-of-range value reads as the key's default. Keys this
/// version does not know are kept as they were. Writes go to the disk by atomic replace at <see cref="Save"/>.
/// A file that was read and cannot be parsed is kept aside under a new name, logged in one line, and the defaults
/// are used; a file that cannot be opened (or a folder in its place) is logged in one line and never overwritten
/// in this session. Main thread only.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>The file the preferences live in, inside the data directory.</summary>
    public const string FileName = "preferences.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedTypes = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private bool _dirty;

    /// <summary>Preferences in memory only (tests, headless runs without a data directory): <see cref="Save"/> writes nothing.</summary>
    public PreferencesStore() { }

    /// <summary>Preferences kept in <paramref name="path"/>, read now. Problems with the file go to <paramref name="log"/>; they never throw.</summary>
    public PreferencesStore(string path, Log log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    /// <summary>The file these preferences are kept in; null in memory.</summary>
    public string? FilePath => _path;

    /// <summary>The file could not be opened: nothing is written to it this session, so the player's file is never lost.</summary>
    public bool WritesBlocked { get; private set; }

    /// <summary>A change has not been saved yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>The value of <paramref name="key"/>, brought into range; its default when absent or of another type.</summary>
    public T Get<T>(Preference<T> key) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key.Name, out var e)) return key.Default;
        if (TryRead(e, out T value)) return key.Apply(value);
        if (_reportedTypes.Add(key.Name))
            _log?.Info($"Preference \"{Escape(key.Name)}\" holds a {e.ValueKind} where a {typeof(T).Name} belongs; using {key.Default}.");
        return key.Default;
    }

    /// <summary>Sets <paramref name="key"/> (brought into range first); reaches the disk at the next <see cref="Save"/>.</summary>
    public void Set<T>(Preference<T> key, T value) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        var e = JsonSerializer.SerializeToElement(key.Apply(value));
        if (_values.TryGetValue(key.Name, out var old) && old.ValueKind == e.ValueKind && old.GetRawText() == e.GetRawText()) return;
        _values[key.Name] = e;
        _dirty = true;
    }

    /// <summary>A whole member of the file as stored (a section such as the window's placement); null when absent.</summary>
    public JsonElement? GetSection(string name) => _values.TryGetValue(name, out var e) ? e : null;

    /// <summary>Replaces a whole member of the file; reaches the disk at the next <see cref="Save"/>.</summary>
    public void SetSection(string name, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_values.TryGetValue(name, out var old) && old.ValueKind == value.ValueKind && old.GetRawText() == value.GetRawText()) return;
        _values[name] = value.Clone();
        _dirty = true;
    }

    /// <summary>Writes the preferences by atomic replace when something changed. False when the write failed or is blocked.</summary>
    public bool Save()
    {
        if (!_dirty || _path == null) return true;
        if (WritesBlocked) return false;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(k);
                    v.WriteTo(w);
                }
                w.WriteEndObject();
            }
            AtomicFile.Write(_path, buffer.ToArray());
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not save the preferences to {Escape(_path)}: {Escape(e.Message)}");
            return false;
        }
    }

    private void Load()
    {
        var path = _path!;
        // Only a regular file is ever opened: a named pipe in its place would hang the start for good.
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            WritesBlocked = true;
            _log?.Error($"The preferences file {Escape(path)} is {FileProbe.Describe(kind)}, not a file; using the defaults and saving no preferences this session.");
            return;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WritesBlocked = true;
            _log?.Error($"Could not open the preferences file {Escape(path)} ({Escape(e.Message)}); using the defaults and leaving the file as it is.");
            return;
        }
        try
        {
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            // Decoding strictly first: bad UTF-8 or a lone surrogate makes the file unreadable rather than quietly altered.
            var text = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A name or string that does not survive decoding counts as a broken file too.
                _ = p.Name;
                if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
                _values[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            var aside = KeepAside(path);
            _log?.Error($"The preferences file {Escape(path)} could not be read ({Escape(e.Message)}); kept aside as {Escape(aside ?? "(could not move it)")}, using the defaults.");
            if (aside == null) WritesBlocked = true;
        }
    }

    private static string? KeepAside(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = Path.Combine(dir, $"{stem}.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{stem}.corrupt-{stamp}-{n}.json");
        try
        {
            File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool TryRead<T>(JsonElement e, out T value)
    {
        object? v = null;
        if (typeof(T) == typeof(float) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f)) v = f;
        else if (typeof(T) == typeof(int) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) v = i;
        else if (typeof(T) == typeof(bool) && e.ValueKind is JsonValueKind.True or JsonValueKind.False) v = e.GetBoolean();
        else if (typeof(T) == typeof(string) && e.ValueKind == JsonValueKind.String) v = e.GetString();
        if (v is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    // One event, one log line: control characters in paths or messages are escaped.
    private static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s) sb.Append(char.IsControl(ch) ? $"\\u{(int)ch:x4}" : ch.ToString());
        return sb.ToString();
    }
}
