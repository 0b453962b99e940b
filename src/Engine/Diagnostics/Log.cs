namespace CargoHaul.Engine.Diagnostics;

public enum LogLevel { Info, Error }

/// <summary>
/// Information and error lines: to the console, to a file when one is given, and to a bounded in-memory
/// list that tests and the stats read.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private StreamWriter? _file;

    /// <summary>Most lines kept in memory; older ones are dropped first.</summary>
    public int MemoryLimit { get; set; } = 20000;

    /// <summary>Echo to the console (standard output for information, standard error for errors).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Writes to <paramref name="path"/>, keeping a file already there as "*.prev.log".</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (File.Exists(path))
            {
                var prev = Path.Combine(dir ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));
                File.Move(path, prev, overwrite: true);
            }
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 4);
            _lines.Add((level, text));
            var stamp = DateTime.Now.ToString("HH:mm:ss.fff");
            var tag = level == LogLevel.Error ? "ERROR" : "info ";
            _file?.WriteLine($"{stamp} {tag} {text}");
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine($"[{tag}] {text}");
                else Console.WriteLine($"[{tag}] {text}");
            }
        }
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

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
