using System.Text.Json;
using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// The saved-settings store: 32-bit integers and strings under text keys, kept in one JSON file.
/// Reading an absent key, or a key that holds the other type, yields 0 or "". Writes take effect for
/// later reads at once; they reach the disk by atomic replace at <see cref="Flush"/>, from <see cref="Tick"/>
/// about <see cref="FlushDelay"/> after the first unsaved change, and when the app quits.
/// A file that cannot be read is kept aside under a new name and the previous good copy is used instead.
/// Safe to call from any thread.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The file the settings live in, inside the data directory.</summary>
    public const string FileName = "saved-settings.json";

    /// <summary>The previous good file, kept at every successful write.</summary>
    public const string BackupFileName = "saved-settings.bak.json";

    /// <summary>The file a write goes to before it replaces <see cref="FileName"/>.</summary>
    public const string TempFileName = FileName + AtomicFile.TempSuffix;

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string? _backupPath;
    private readonly string? _tempPath;
    private readonly Log? _log;
    private readonly TimeProvider _clock;
    private volatile bool _dirty;
    private long _dirtySince;
    private string? _lastWriteError;
    private string? _unreadableMainFile;

    /// <summary>A store that lives in memory only (tests, tools); <see cref="Flush"/> does nothing.</summary>
    public SettingsStore()
    {
        _clock = TimeProvider.System;
    }

    /// <summary>
    /// A store kept in <paramref name="path"/> (normally <c>DATA_DIR/saved-settings.json</c>), loaded now.
    /// Problems with the file are reported to <paramref name="log"/>; they never throw.
    /// </summary>
    /// <param name="clock">Wall clock for the flush timer; the system clock when null.</param>
    public SettingsStore(string path, Log log, TimeProvider? clock = null)
    {
        _path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(_path)!;
        _backupPath = Path.Combine(dir, BackupFileName);
        _tempPath = Path.Combine(dir, TempFileName);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    /// <summary>Wall time from the first unsaved change to the write that <see cref="Tick"/> makes. Default 1 s.</summary>
    public TimeSpan FlushDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The file this store is kept in; null for an in-memory store.</summary>
    public string? FilePath => _path;

    /// <summary>True while a change has not reached the disk yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Called between writing the temporary file and renaming it; tests use it to stand in for a crash.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The integer under <paramref name="key"/>; 0 when absent or when the key holds a string.</summary>
    public int GetInt(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Str == null ? v.Int : 0;
    }

    public void SetInt(string key, int value) => Set(key, new StoredValue(value, null));

    /// <summary>The string under <paramref name="key"/>; "" when absent or when the key holds an integer.</summary>
    public string GetString(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v.Str != null ? v.Str : "";
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new StoredValue(0, value));
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>A copy of every key: boxed <see cref="int"/> or <see cref="string"/> values.</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        lock (_gate)
        {
            var copy = new Dictionary<string, object>(_values.Count, StringComparer.Ordinal);
            foreach (var (k, v) in _values) copy[k] = v.Str ?? (object)v.Int;
            return copy;
        }
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Writing the value a key already holds changes nothing on disk, so it starts no write.
            if (_values.TryGetValue(key, out var old) && old.Int == value.Int && old.Str == value.Str) return;
            _values[key] = value;
            if (!_dirty)
            {
                _dirtySince = _clock.GetTimestamp();
                _dirty = true;
            }
        }
    }

    /// <summary>Once per frame: writes the file when a change has waited <see cref="FlushDelay"/>. Cheap when nothing changed.</summary>
    public void Tick()
    {
        if (!_dirty || _path == null) return;
        if (_clock.GetElapsedTime(_dirtySince) < FlushDelay) return;
        Flush();
    }

    /// <summary>
    /// Writes unsaved changes to the disk now and waits until they are there. A failed write is logged and
    /// tried again later; the values stay in memory.
    /// </summary>
    public void Flush()
    {
        if (_path == null) return;
        lock (_gate)
        {
            if (!_dirty) return;
            try
            {
                WriteFile(Serialize());
                _dirty = false;
                if (_lastWriteError != null) _log!.Info($"Saved settings written to {_path} again.");
                _lastWriteError = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try again after another delay rather than every frame.
                _dirtySince = _clock.GetTimestamp();
                if (e.Message != _lastWriteError)
                    _log!.Error($"Could not write saved settings to {_path}: {e.Message}");
                _lastWriteError = e.Message;
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values)
            {
                if (v.Str != null) w.WriteString(k, v.Str);
                else w.WriteNumber(k, v.Int);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteFile(byte[] bytes)
    {
        if (_unreadableMainFile != null)
        {
            // The bad file could not be renamed at start-up; it must not be written over or become the backup.
            var aside = KeepAside(_path!);
            if (aside == _path) throw new IOException($"the unreadable file {_path} is still in the way and cannot be renamed");
            _log!.Info($"Kept the unreadable settings file as {aside}.");
            _unreadableMainFile = null;
        }
        // The file on disk is always one this store wrote or read without fault, so it becomes the backup.
        AtomicFile.Write(_path!, bytes, _backupPath, BeforeReplace);
    }

    private void Load()
    {
        if (File.Exists(_tempPath))
        {
            // A write that stopped before its rename: the file it was meant to replace is still whole.
            _log!.Info($"Removing an unfinished settings write: {_tempPath}");
            TryDelete(_tempPath!);
        }

        if (File.Exists(_path))
        {
            if (TryRead(_path!, out var error)) return;
            var aside = KeepAside(_path!);
            if (aside == _path) _unreadableMainFile = _path;
            _log!.Error(aside == _path
                ? $"Saved settings file {_path} could not be read ({error}); it stays where it is and will not be written over."
                : $"Saved settings file {_path} could not be read ({error}); kept it as {aside}.");
            if (File.Exists(_backupPath))
            {
                if (TryRead(_backupPath!, out var backupError))
                {
                    _log.Info($"Saved settings restored from the backup {_backupPath}.");
                    return;
                }
                var backupAside = KeepAside(_backupPath!);
                _log.Error($"The settings backup {_backupPath} could not be read either ({backupError}); kept it as {backupAside}. Starting with no saved settings.");
            }
            else _log.Error("No settings backup exists. Starting with no saved settings.");
            return;
        }

        // Only the backup is there when a bad file was set aside and the game ended before its next write.
        if (File.Exists(_backupPath))
        {
            if (TryRead(_backupPath!, out var error))
            {
                _log!.Info($"Saved settings restored from the backup {_backupPath}.");
                return;
            }
            var aside = KeepAside(_backupPath!);
            _log!.Error($"The settings backup {_backupPath} could not be read ({error}); kept it as {aside}. Starting with no saved settings.");
        }
    }

    /// <summary>Reads a settings file into the store; on any fault the store is left empty and the reason returned.</summary>
    private bool TryRead(string path, out string error)
    {
        _values.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
            using var doc = JsonDocument.Parse(bytes, options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, found {Describe(root.ValueKind)}";
                return false;
            }
            foreach (var member in root.EnumerateObject())
            {
                var v = member.Value;
                if (v.ValueKind == JsonValueKind.String) _values[member.Name] = new StoredValue(0, v.GetString()!);
                else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) _values[member.Name] = new StoredValue(i, null);
                else
                {
                    _values.Clear();
                    error = v.ValueKind == JsonValueKind.Number
                        ? $"key \"{member.Name}\" holds {v.GetRawText()}, which is not a 32-bit whole number"
                        : $"key \"{member.Name}\" holds {Describe(v.ValueKind)}, not a whole number or a string";
                    return false;
                }
            }
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            _values.Clear();
            error = $"not valid JSON: {e.Message}";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            error = e.Message;
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        _ => "nothing",
    };

    /// <summary>Renames an unreadable file to a name of its own so that no later write replaces it.</summary>
    private string KeepAside(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss");
        var target = Path.Combine(dir, $"{stem}.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{stem}.corrupt-{stamp}-{n}.json");
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log!.Error($"Could not rename {path} to {target}: {e.Message}");
            return path;
        }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log!.Error($"Could not remove {path}: {e.Message}");
        }
    }
}
