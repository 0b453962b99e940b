namespace CargoHaul.Engine.Diagnostics;

public enum LogLevel { Info, Error }

/// <summary>
/// Information and error lines: to the console, to a file when one is given, and to a bounded in-memory
/// list that tests and the stats read. One call is one line everywhere: line breaks and other control characters in
/// the text (a path, a file's contents, an advert network's answer) are written escaped, so no value can forge a line.
/// Safe to call from any thread.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Name of the current run's log file inside the <c>logs</c> folder of the data directory.</summary>
    public const string FileName = "game.log";

    /// <summary>Name the previous run's log file is kept under.</summary>
    public const string PreviousFileName = "game.prev.log";

    private readonly object _gate = new();
    // Room for a long session's lines up front: a list that grows during play allocates.
    private readonly List<(LogLevel Level, string Text)> _lines = new(2048);
    // Lines are put together here rather than in new strings, so logging a line allocates nothing.
    private char[] _compose = new char[256];
    private const int FileLine = 0, ConsoleLine = 1;
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int MemoryLimit { get; set; } = 20000;

    /// <summary>Echo to the console (standard output for information, standard error for errors).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Where console information lines go; <see cref="Console.Out"/> when null.</summary>
    public TextWriter? ConsoleOut { get; set; }

    /// <summary>Where console error lines go; <see cref="Console.Error"/> when null.</summary>
    public TextWriter? ConsoleError { get; set; }

    /// <summary>The file lines are written to, or null.</summary>
    public string? FilePath
    {
        get { lock (_gate) return _filePath; }
    }

    /// <summary>
    /// Writes to <c>DATA_DIR/logs/game.log</c>, keeping the previous run's file as <c>game.prev.log</c>.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public void OpenInDataDirectory(string dataDirectory) => OpenFile(Path.Combine(dataDirectory, "logs", FileName));

    /// <summary>Writes to <paramref name="path"/>, keeping a file already there as "*.prev.log" (replacing an older one).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            path = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            _file?.Dispose();
            _file = null;
            if (File.Exists(path))
            {
                var prev = Path.Combine(dir, Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));
                File.Move(path, prev, overwrite: true);
            }
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            _filePath = path;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An error whose details are for the log file only: the console (and the in-memory list) get <paramref name="text"/>,
    /// the file gets it followed by the exception with its stack trace, still on one line.
    /// </summary>
    public void Error(string text, Exception detail) => Write(LogLevel.Error, text, $"{text} | {detail}");

    public void Write(LogLevel level, string text) => Write(level, text, null);

    private void Write(LogLevel level, string text, string? fileText)
    {
        text = Escape(text);
        lock (_gate)
        {
            if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 4);
            _lines.Add((level, text));
            var tag = level == LogLevel.Error ? "ERROR" : "info ";
            if (_file != null)
            {
                try { _file.WriteLine(Compose(FileLine, tag, fileText == null ? text : Escape(fileText))); }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full or vanished disk must not turn a log line into a crash; the console still gets the lines.
                    var path = _filePath;
                    CloseFile();
                    (ConsoleError ?? Console.Error).WriteLine(Escape($"[ERROR] Stopped writing the log file {path}: {e.Message}"));
                }
            }
            if (ToConsole)
            {
                var line = Compose(ConsoleLine, tag, text);
                if (level == LogLevel.Error) (ConsoleError ?? Console.Error).WriteLine(line);
                else (ConsoleOut ?? Console.Out).WriteLine(line);
            }
        }
    }

    // "HH:mm:ss.fff tag text" for the file, "[tag] text" for the console; caller holds the lock.
    private ReadOnlySpan<char> Compose(int kind, string tag, string text)
    {
        int need = text.Length + tag.Length + 24;
        if (_compose.Length < need) _compose = new char[Math.Max(need, _compose.Length * 2)];
        var span = _compose.AsSpan();
        int n = 0;
        if (kind == FileLine)
        {
            DateTime.Now.TryFormat(span, out n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
            span[n++] = ' ';
            tag.CopyTo(span[n..]);
            n += tag.Length;
            span[n++] = ' ';
        }
        else
        {
            span[n++] = '[';
            tag.CopyTo(span[n..]);
            n += tag.Length;
            span[n++] = ']';
            span[n++] = ' ';
        }
        text.CopyTo(span[n..]);
        return span[..(n + text.Length)];
    }

    /// <summary>
    /// <paramref name="text"/> with every character that could break or hide a line written as an escape: control
    /// characters as \n, \r, \t or \uXXXX, the Unicode line and paragraph separators and unpaired surrogates as \uXXXX.
    /// Returns the same string when nothing needs escaping.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i)) i++;
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(text, i))
            {
                sb.Append(c);
                if (char.IsHighSurrogate(c)) sb.Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4")); break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (char.IsControl(c) || c == '\u2028' || c == '\u2029') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        return char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(s[i - 1]));
    }

    /// <summary>A copy of the lines kept in memory.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var l in _lines) if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _filePath = null;
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
