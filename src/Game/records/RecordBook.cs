using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.Records;

/// <summary>
/// Best times, attempts and wins of every level, kept in <c>records.json</c> in the data directory. Every change
/// is written at once by atomic replace. A file that was read and cannot be parsed is kept aside under a new name
/// and the book goes on from the backup or empty; a file that cannot be opened, or that is not a regular file,
/// is never opened again nor overwritten in this run: the book then lives in memory only.
/// </summary>
public sealed class RecordBook
{
    /// <summary>The file the records live in, inside the data directory.</summary>
    public const string FileName = "records.json";

    /// <summary>The previous good file, kept at every write.</summary>
    public const string BackupFileName = "records.bak.json";

    public const int FirstLevel = 1;
    public const int LastLevel = 30;

    private const int FormatVersion = 1;

    private readonly LevelRecord[] _levels = new LevelRecord[LastLevel + 1];
    private readonly string? _path;
    private readonly string? _backupPath;
    private readonly Log? _log;
    private bool _writable;

    /// <summary>The book of this app run; null when records are not kept (replay playback, tools).</summary>
    public static RecordBook? Current
    {
        get => CurrentOne.Value;
        set => CurrentOne.Value = value;
    }

    // One per engine: the current one is the current engine's.
    private static readonly EngineLocal<RecordBook?> CurrentOne = new();

    /// <summary>A book in memory only.</summary>
    public RecordBook()
    {
        for (int i = 0; i < _levels.Length; i++) _levels[i] = new LevelRecord();
    }

    /// <summary>A book kept in <paramref name="path"/>, loaded now; problems go to <paramref name="log"/> and never throw.</summary>
    public RecordBook(string path, Log log) : this()
    {
        _path = Path.GetFullPath(path);
        _backupPath = Path.Combine(Path.GetDirectoryName(_path)!, BackupFileName);
        _log = log;
        _writable = Load();
    }

    /// <summary>Goes up at every change, so a display can tell cheaply when to redraw.</summary>
    public int Version { get; private set; }

    /// <summary>The file this book is kept in; null for one in memory.</summary>
    public string? FilePath => _path;

    /// <summary>False once the file turned out unusable: changes then stay in memory and the file is left alone.</summary>
    public bool Writable => _path != null && _writable;

    /// <summary>The record of <paramref name="level"/> (1..30); never null.</summary>
    public LevelRecord For(int level)
    {
        if (level < FirstLevel || level > LastLevel) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run from 1 to 30.");
        return _levels[level];
    }

    /// <summary>The level was started: one more attempt.</summary>
    public void NoteAttempt(int level)
    {
        For(level).Attempts++;
        Save();
    }

    /// <summary>
    /// The level was finished after <paramref name="seconds"/> (from Drive! to the finish) in truck
    /// <paramref name="truck"/> on <paramref name="date"/>: one more win, and the best time when it is faster.
    /// </summary>
    public FinishResult NoteWin(int level, double seconds, int truck, DateOnly date)
    {
        var r = For(level);
        r.Wins++;
        if (r.Wins > r.Attempts) r.Attempts = r.Wins;
        double? before = r.BestSeconds;
        bool best = before == null || seconds < before.Value;
        if (best)
        {
            r.BestSeconds = seconds;
            r.BestDate = DateText(date);
            r.BestTruck = truck;
            r.BestReplay = null;
        }
        Save();
        return new FinishResult(seconds, before, best);
    }

    private DateOnly _dateFor;
    private string? _dateText;

    /// <summary>
    /// Makes, as a level starts, what noting a win on <paramref name="date"/> needs: the day's text, and the number
    /// writer's decimal point, which it makes the first time it writes a fraction (a first best time).
    /// </summary>
    public void PrepareWin(DateOnly date)
    {
        DateText(date);
        Span<byte> number = stackalloc byte[32];
        _ = 1.5.TryFormat(number, out _, default, CultureInfo.InvariantCulture);
    }

    private string DateText(DateOnly date)
    {
        if (_dateText == null || date != _dateFor)
        {
            _dateFor = date;
            _dateText = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
        return _dateText;
    }

    /// <summary>Names the replay file (inside replays/) of the level's best run.</summary>
    public void SetBestReplay(int level, string? fileName)
    {
        For(level).BestReplay = fileName;
        Save();
    }

    /// <summary>Writes the book now (atomic replace, previous file kept as the backup); a failure is logged.</summary>
    public void Save()
    {
        Version++;
        if (!Writable) return;
        try
        {
            AtomicFile.Write(_path!, Write(), File.Exists(_path) ? _backupPath : null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Could not write the records file {_path}: {e.Message}");
        }
    }

    /// <summary>The book as the file holds it.</summary>
    public byte[] Serialize() => Write().ToArray();

    // Kept from one save to the next: saving at the finish makes no garbage.
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private static readonly JsonEncodedText VersionName = JsonEncodedText.Encode("version");
    private static readonly JsonEncodedText LevelsName = JsonEncodedText.Encode("levels");
    private static readonly JsonEncodedText AttemptsName = JsonEncodedText.Encode("attempts");
    private static readonly JsonEncodedText WinsName = JsonEncodedText.Encode("wins");
    private static readonly JsonEncodedText BestSecondsName = JsonEncodedText.Encode("bestSeconds");
    private static readonly JsonEncodedText BestDateName = JsonEncodedText.Encode("bestDate");
    private static readonly JsonEncodedText BestTruckName = JsonEncodedText.Encode("bestTruck");
    private static readonly JsonEncodedText BestReplayName = JsonEncodedText.Encode("bestReplay");

    private ReadOnlySpan<byte> Write()
    {
        _buffer.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber(VersionName, FormatVersion);
        w.WriteStartObject(LevelsName);
        Span<char> number = stackalloc char[11];
        for (int i = FirstLevel; i <= LastLevel; i++)
        {
            var r = _levels[i];
            if (r.Attempts == 0 && r.Wins == 0 && r.BestSeconds == null) continue;
            i.TryFormat(number, out int length, default, CultureInfo.InvariantCulture);
            w.WriteStartObject(number[..length]);
            w.WriteNumber(AttemptsName, r.Attempts);
            w.WriteNumber(WinsName, r.Wins);
            if (r.BestSeconds is { } best)
            {
                w.WriteNumber(BestSecondsName, best);
                if (r.BestDate is { } date) w.WriteString(BestDateName, date);
                else w.WriteNull(BestDateName);
                w.WriteNumber(BestTruckName, r.BestTruck);
                if (r.BestReplay != null) w.WriteString(BestReplayName, r.BestReplay);
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    /// <summary>Reads the file; false when it must not be written (not a regular file, or it could not be opened).</summary>
    private bool Load()
    {
        var path = _path!;
        var read = SavedFile.Read(path);
        switch (read.Status)
        {
            case SavedFileStatus.Missing:
                // No file yet, or only the backup left by a crash between the two renames.
                if (TryLoadFrom(_backupPath!, out _) == LoadResult.Loaded) _log?.Info($"Records read from the backup {BackupFileName}.");
                return true;
            case SavedFileStatus.NotAFile:
                _log?.Error($"The records file {path} was not opened: {read.Problem}; records of this run are not saved.");
                return false;
            case SavedFileStatus.CannotOpen:
                _log?.Error($"Could not open the records file {path}: {read.Problem}; records of this run are not saved.");
                return false;
        }
        if (TryParse(read.Bytes, out var error)) return true;
        var aside = SavedFile.KeepAside(path, DateTimeOffset.Now, out var asideError);
        bool fromBackup = TryLoadFrom(_backupPath!, out _) == LoadResult.Loaded;
        _log?.Error($"The records file {path} could not be read ({error}); " +
            (aside != null ? $"kept it as {Path.GetFileName(aside)}" : $"left it as it is ({asideError}), records of this run are not saved,") +
            (fromBackup ? " and went on from the backup." : " and went on with no records."));
        return aside != null;
    }

    private enum LoadResult { Loaded, Unopenable, Unparsable }

    private LoadResult TryLoadFrom(string path, out string error)
    {
        var read = SavedFile.Read(path);
        error = read.Problem;
        if (read.Status != SavedFileStatus.Read) return LoadResult.Unopenable;
        return TryParse(read.Bytes, out error) ? LoadResult.Loaded : LoadResult.Unparsable;
    }

    private bool TryParse(byte[] bytes, out string error)
    {
        error = "";
        try
        {
            var parsed = Parse(bytes);
            for (int i = 0; i < _levels.Length; i++) _levels[i] = parsed[i];
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The levels of a records file; throws <see cref="FormatException"/> naming the field that is wrong.</summary>
    internal static LevelRecord[] Parse(ReadOnlySpan<byte> bytes)
    {
        var result = new LevelRecord[LastLevel + 1];
        for (int i = 0; i < result.Length; i++) result[i] = new LevelRecord();
        var root = JsonNode.Parse(bytes.ToArray()) as JsonObject ?? throw new FormatException("the file is not a JSON object");
        if (root["levels"] is not JsonObject levels) throw new FormatException("'levels' is missing or not an object");
        foreach (var (key, node) in levels)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < FirstLevel || level > LastLevel)
                throw new FormatException($"'{key}' is not a level from 1 to 30");
            if (node is not JsonObject o) throw new FormatException($"level {key} is not an object");
            var r = result[level];
            r.Attempts = Count(o, "attempts", key);
            r.Wins = Count(o, "wins", key);
            if (o["bestSeconds"] is { } b)
            {
                double s = b.GetValue<double>();
                if (!double.IsFinite(s) || s < 0) throw new FormatException($"level {key}: 'bestSeconds' is not a time");
                r.BestSeconds = s;
                r.BestDate = o["bestDate"]?.GetValue<string>();
                r.BestTruck = o["bestTruck"]?.GetValue<int>() ?? 0;
                var replay = o["bestReplay"]?.GetValue<string>();
                // Only a plain file name inside replays/ is followed.
                r.BestReplay = replay != null && replay.Length > 0 && replay == Path.GetFileName(replay) && replay.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 ? replay : null;
            }
        }
        return result;
    }

    private static int Count(JsonObject o, string name, string level)
    {
        int n = o[name]?.GetValue<int>() ?? 0;
        if (n < 0) throw new FormatException($"level {level}: '{name}' is below 0");
        return n;
    }
}
