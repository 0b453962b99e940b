using System.Buffers;
using System.Text.Json;
using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// The saved-settings store: 32-bit integers and strings under text keys, kept in one JSON file.
/// Reading an absent key, or a key that holds the other type, yields 0 or "". Writes take effect for
/// later reads at once; they reach the disk by atomic replace at <see cref="Flush"/>, from <see cref="Tick"/>
/// about <see cref="FlushDelay"/> after the first unsaved change, and when the app quits.
/// A file that was read and cannot be parsed is kept aside under a new name and the previous good copy is used instead;
/// a file that cannot be opened is left as it is and nothing is saved for the session (<see cref="SavingBlockedReason"/>);
/// a folder, pipe or device in the place of one of the store's files is moved aside unopened. Safe to call from any thread.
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
    private readonly SavedFile.Opener? _open;
    private HashSet<string>? _wrongTypeLogged;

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
    public SettingsStore(string path, Log log, TimeProvider? clock = null) : this(path, log, clock, null) { }

    /// <param name="open">Opens the store's files for reading; tests pass one that fails like a permission problem.</param>
    public SettingsStore(string path, Log log, TimeProvider? clock, SavedFile.Opener? open)
    {
        _open = open;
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

    /// <summary>
    /// Why nothing is saved this session (a file of the store could not be opened, or something that is not a file
    /// is in its place and could not be moved), or null while saving works. Values still change in memory.
    /// </summary>
    public string? SavingBlockedReason { get; private set; }

    /// <summary>The file that stops saving (see <see cref="SavingBlockedReason"/>), or null.</summary>
    public string? SavingBlockedPath { get; private set; }

    /// <summary>True while a change has not reached the disk yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    /// <summary>Called between writing the temporary file and renaming it; tests use it to stand in for a crash.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>The integer under <paramref name="key"/>; 0 when absent or when the key holds a string.</summary>
    public int GetInt(string key)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return 0;
            if (v.Str == null) return v.Int;
            WrongType(key, "a string", "a whole number", "0");
            return 0;
        }
    }

    public void SetInt(string key, int value) => Set(key, new StoredValue(value, null));

    /// <summary>The string under <paramref name="key"/>; "" when absent or when the key holds an integer.</summary>
    public string GetString(string key)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return "";
            if (v.Str != null) return v.Str;
            WrongType(key, "a whole number", "a string", "\"\"");
            return "";
        }
    }

    /// <summary>A hand-edited file can hold a key in the other type: the loss of its value shows in the log, once per key.</summary>
    private void WrongType(string key, string holds, string wanted, string readsAs)
    {
        _wrongTypeLogged ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_wrongTypeLogged.Add(key)) return;
        _log?.Error($"Saved key \"{key}\" holds {holds} where the game reads {wanted}; it reads as {readsAs} and the next write of the key replaces it.");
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
        if (!_dirty || _path == null || SavingBlockedReason != null) return;
        if (_clock.GetElapsedTime(_dirtySince) < FlushDelay) return;
        Flush();
    }

    /// <summary>
    /// Writes unsaved changes to the disk now and waits until they are there. A failed write is logged and
    /// tried again later; the values stay in memory. Does nothing while <see cref="SavingBlockedReason"/> is set.
    /// </summary>
    public void Flush()
    {
        if (_path == null || SavingBlockedReason != null) return;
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

    // Kept from one write to the next, so saving during play makes no garbage.
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.Reset(_buffer);
        w.WriteStartObject();
        foreach (var (k, v) in _values)
        {
            if (v.Str != null) w.WriteString(k, v.Str);
            else w.WriteNumber(k, v.Int);
        }
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    private void WriteFile(ReadOnlySpan<byte> bytes)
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
        // Anything but a regular file in the place of one of the three files would block every write (or hang the
        // start on a pipe): it is moved aside before any file is opened.
        foreach (var p in new[] { _path!, _tempPath!, _backupPath! })
        {
            var kind = FileProbe.KindOf(p);
            if (kind is FileKind.Missing or FileKind.Regular) continue;
            var moved = SavedFile.KeepAside(p, _clock.GetLocalNow(), out var moveError);
            if (moved != null)
            {
                _log!.Error($"The settings file {p} was {FileProbe.Describe(kind)}, not a file; moved it aside as {moved}.");
                continue;
            }
            BlockSaving(p, $"the settings file {p} is {FileProbe.Describe(kind)}, not a file, and cannot be moved aside ({moveError})");
            _log!.Error($"The settings file {p} is {FileProbe.Describe(kind)}, not a file, and cannot be moved aside ({moveError}); nothing will be saved this session.");
        }

        if (FileProbe.KindOf(_tempPath!) == FileKind.Regular)
        {
            // A write that stopped before its rename: the file it was meant to replace is still whole.
            _log!.Info($"Removing an unfinished settings write: {_tempPath}");
            TryDelete(_tempPath!);
        }

        var main = SavedFile.Read(_path!, _open);
        switch (main.Status)
        {
            case SavedFileStatus.Read:
                if (TryParse(main.Bytes, out var error)) return;
                var aside = KeepAside(_path!);
                if (aside == _path) _unreadableMainFile = _path;
                _log!.Error(aside == _path
                    ? $"Saved settings file {_path} could not be read ({error}); it stays where it is and will not be written over."
                    : $"Saved settings file {_path} could not be read ({error}); kept it as {aside}.");
                if (!LoadBackup(afterBadMain: true)) _log.Error("No settings backup exists. Starting with no saved settings.");
                return;

            case SavedFileStatus.CannotOpen:
                // Not corrupt: the player can fix the permission, so the file is neither moved nor written over.
                BlockSaving(_path!, $"the saved settings file {_path} cannot be opened ({main.Problem})");
                _log!.Error($"Saved settings file {_path} cannot be opened ({main.Problem}); it is left as it is and nothing will be saved this session.");
                LoadBackup(afterBadMain: true);
                return;

            case SavedFileStatus.NotAFile:
                // Only when it could not be moved aside above; the backup is the best copy there is.
                LoadBackup(afterBadMain: true);
                return;

            default:
                // Only the backup is there when a bad file was set aside and the game ended before its next write.
                LoadBackup(afterBadMain: false);
                return;
        }
    }

    /// <summary>Goes on from the backup; false when there is none.</summary>
    private bool LoadBackup(bool afterBadMain)
    {
        var backup = SavedFile.Read(_backupPath!, _open);
        switch (backup.Status)
        {
            case SavedFileStatus.Read:
                if (TryParse(backup.Bytes, out var error))
                {
                    _log!.Info($"Saved settings restored from the backup {_backupPath}.");
                    return true;
                }
                var aside = KeepAside(_backupPath!);
                _log!.Error(afterBadMain
                    ? $"The settings backup {_backupPath} could not be read either ({error}); kept it as {aside}. Starting with no saved settings."
                    : $"The settings backup {_backupPath} could not be read ({error}); kept it as {aside}. Starting with no saved settings.");
                return true;

            case SavedFileStatus.CannotOpen:
                // The next write would turn the main file into the backup and replace this one.
                if (SavingBlockedReason == null)
                {
                    BlockSaving(_backupPath!, $"the settings backup {_backupPath} cannot be opened ({backup.Problem})");
                    _log!.Error($"The settings backup {_backupPath} cannot be opened ({backup.Problem}); it is left as it is and nothing will be saved this session.");
                }
                return true;

            default:
                return false;
        }
    }

    private void BlockSaving(string path, string reason)
    {
        if (SavingBlockedReason != null) return;
        SavingBlockedReason = reason;
        SavingBlockedPath = path;
    }

    /// <summary>Reads settings text into the store; on any fault the store is left empty and the reason returned.</summary>
    private bool TryParse(byte[] bytes, out string error)
    {
        _values.Clear();
        try
        {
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
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Invalid UTF-8 or an unpaired surrogate escape in a key or a text only shows when the text is read.
            _values.Clear();
            error = $"a key or text is not valid Unicode: {e.Message}";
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

    /// <summary>Renames an unreadable file to a name of its own so that no later write replaces it; its own path when that fails.</summary>
    private string KeepAside(string path)
    {
        var target = SavedFile.KeepAside(path, _clock.GetLocalNow(), out var error);
        if (target != null) return target;
        _log!.Error($"Could not rename {path} aside: {error}");
        return path;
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
