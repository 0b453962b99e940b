using System.Globalization;
using System.Text;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Controller mappings the player adds to the window library's built-in set: a mapping file in the data directory
/// and the mappings in the controller-config environment variable, one mapping a line ("GUID,name,a:b0,b:b1,...").
/// Lines are checked before they are handed on, so a stray file cannot feed the window library garbage.
/// </summary>
public static class ControllerMappings
{
    /// <summary>The mapping file's name in the data directory.</summary>
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The environment variable whose value holds mappings, as the controller-mapping convention has it.</summary>
    public const string EnvironmentVariable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>Largest mapping file or variable read, bytes: the full public database is well under a megabyte.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Longest line taken, characters.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>The outcome of checking a mapping text: the lines to hand on and what was left out.</summary>
    public sealed record Checked(string Text, int Valid, int OtherSystems, int Invalid);

    // The controls a mapping may bind; other names are passed through (newer mapping files carry more of them) but do not make a line valid.
    private static readonly HashSet<string> Controls = new(StringComparer.Ordinal)
    {
        "a", "b", "x", "y", "back", "start", "guide", "leftshoulder", "rightshoulder", "leftstick", "rightstick",
        "dpup", "dpright", "dpdown", "dpleft", "lefttrigger", "righttrigger", "leftx", "lefty", "rightx", "righty",
    };

    /// <summary>The platform name mapping lines use for this system.</summary>
    public static string ThisPlatform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : OperatingSystem.IsLinux() ? "Linux" : "";

    /// <summary>
    /// Keeps the lines of <paramref name="text"/> that are mappings for <paramref name="platform"/> (or for every
    /// platform); skips blank lines and comments without counting them, counts mappings for other systems and
    /// lines not in the format.
    /// </summary>
    public static Checked Check(string text, string platform)
    {
        var kept = new StringBuilder();
        int valid = 0, other = 0, invalid = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            switch (Classify(line, platform))
            {
                case LineKind.Valid:
                    kept.Append(line).Append('\n');
                    valid++;
                    break;
                case LineKind.OtherSystem: other++; break;
                default: invalid++; break;
            }
        }
        return new Checked(kept.ToString(), valid, other, invalid);
    }

    private enum LineKind { Valid, OtherSystem, Invalid }

    private static LineKind Classify(string line, string platform)
    {
        if (line.Length > MaxLineLength) return LineKind.Invalid;
        foreach (char c in line)
            if (char.IsControl(c)) return LineKind.Invalid;
        var fields = line.Split(',');
        if (fields.Length < 3 || !IsGuid(fields[0])) return LineKind.Invalid;
        var name = fields[1].Trim();
        if (name.Length == 0 || name.Length > 127) return LineKind.Invalid;
        bool bindsSomething = false;
        string? forPlatform = null;
        for (int i = 2; i < fields.Length; i++)
        {
            var f = fields[i];
            // The format ends each line with a comma.
            if (f.Length == 0 && i == fields.Length - 1) break;
            int colon = f.IndexOf(':');
            if (colon <= 0 || colon == f.Length - 1) return LineKind.Invalid;
            string key = f[..colon], value = f[(colon + 1)..];
            if (key == "platform")
            {
                forPlatform = value;
                continue;
            }
            // A half-axis output is written "+leftx" or "-leftx".
            var control = key[0] is '+' or '-' ? key[1..] : key;
            if (!IsWord(control) || !IsInput(value)) return LineKind.Invalid;
            if (Controls.Contains(control)) bindsSomething = true;
        }
        if (!bindsSomething) return LineKind.Invalid;
        if (forPlatform != null && !string.Equals(forPlatform, platform, StringComparison.Ordinal)) return LineKind.OtherSystem;
        return LineKind.Valid;
    }

    private static bool IsGuid(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static bool IsWord(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    // A device input: button "b3", axis "a2" (with an optional half "+a2"/"-a2" and inversion "a2~"), hat "h0.4".
    private static bool IsInput(string v)
    {
        int i = 0;
        if (i < v.Length && v[i] is '+' or '-') i++;
        if (i >= v.Length) return false;
        char kind = v[i++];
        if (kind == 'h')
        {
            int dot = v.IndexOf('.', i);
            return dot > i && Digits(v, i, dot) && Digits(v, dot + 1, v.Length);
        }
        if (kind == 'a')
        {
            int end = v.EndsWith('~') ? v.Length - 1 : v.Length;
            return Digits(v, i, end);
        }
        return kind == 'b' && Digits(v, i, v.Length);
    }

    private static bool Digits(string s, int from, int to)
    {
        if (to <= from || to - from > 3) return false;
        for (int i = from; i < to; i++)
            if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    /// <summary>
    /// Reads and checks the mapping file at <paramref name="path"/>: null when there is none; otherwise the checked
    /// lines, or null with one log line saying why the file was refused (not a regular file, too big, unreadable,
    /// no mapping in it).
    /// </summary>
    public static Checked? FromFile(string path, Log log)
    {
        string name = Path.GetFileName(path);
        try
        {
            var kind = FileProbe.KindOf(path);
            if (kind == FileKind.Missing) return null;
            if (kind != FileKind.Regular)
            {
                log.Info($"Controller mappings: {name} is {FileProbe.Describe(kind)}, not a regular file; it is not read.");
                return null;
            }
            long size = new FileInfo(path).Length;
            if (size > MaxBytes)
            {
                log.Info($"Controller mappings: {name} is not used, it is {Megabytes(size)} and a mapping file may have at most {Megabytes(MaxBytes)}.");
                return null;
            }
            string text;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true)))
                text = reader.ReadToEnd();
            return Refused(Check(text, ThisPlatform), name, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log.Info($"Controller mappings: {name} could not be read ({e.Message}); the built-in mappings are used.");
            return null;
        }
    }

    /// <summary>Checks the mappings given in the environment variable's <paramref name="value"/>; null when it is empty or refused (one log line).</summary>
    public static Checked? FromEnvironment(string? value, Log log)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (Encoding.UTF8.GetByteCount(value) > MaxBytes)
        {
            log.Info($"Controller mappings: {EnvironmentVariable} is not used, it holds more than {Megabytes(MaxBytes)}.");
            return null;
        }
        return Refused(Check(value, ThisPlatform), EnvironmentVariable, log);
    }

    private static Checked? Refused(Checked c, string source, Log log)
    {
        if (c.Valid > 0) return c;
        log.Info(c.OtherSystems > 0
            ? $"Controller mappings: {source} is not used, its {c.OtherSystems} mapping(s) are all for other systems."
            : $"Controller mappings: {source} is not used, no line in it is a controller mapping.");
        return null;
    }

    /// <summary>The log line for mappings handed to the window library.</summary>
    public static string Describe(Checked c, string source, bool accepted)
    {
        if (!accepted) return $"Controller mappings: the window library refused the {c.Valid} mapping(s) from {source}; the built-in mappings are used.";
        var s = new StringBuilder($"Controller mappings: {c.Valid} added from {source}");
        if (c.Invalid > 0) s.Append(CultureInfo.InvariantCulture, $", {c.Invalid} line(s) not in the mapping format skipped");
        if (c.OtherSystems > 0) s.Append(CultureInfo.InvariantCulture, $", {c.OtherSystems} for other systems left out");
        return s.Append('.').ToString();
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB";

    /// <summary>Adds the player's mappings to the open window's set: the data directory's file first, then the environment's, which may override it.</summary>
    internal static void Apply(string? file, string? environment, Log log)
    {
        if (file != null && FromFile(file, log) is { } fromFile) Hand(fromFile, Path.GetFileName(file), log);
        if (FromEnvironment(environment, log) is { } fromEnv) Hand(fromEnv, EnvironmentVariable, log);
    }

    private static void Hand(Checked c, string source, Log log) =>
        log.Info(Describe(c, source, Raylib_cs.Raylib.SetGamepadMappings(c.Text) > 0));
}
