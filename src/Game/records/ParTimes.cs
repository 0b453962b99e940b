using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CargoHaul.Game.Records;

/// <summary>
/// The built-in driver's own time on each level ("par"), from content/par.json. The table is written by a run of
/// the driver over every level (the par-table tool in the game tests), never worked out at start-up.
/// </summary>
public sealed class ParTimes
{
    /// <summary>The table's file name inside the content folder.</summary>
    public const string FileName = "par.json";

    private readonly double?[] _seconds = new double?[RecordBook.LastLevel + 1];

    // One table per engine, empty until the run loads one.
    private static readonly EngineLocal<ParTimes> CurrentTable = new(static () => new ParTimes());

    /// <summary>The table of the current engine's run; empty until <see cref="Load"/>.</summary>
    public static ParTimes Current
    {
        get => CurrentTable.Value;
        set => CurrentTable.Value = value;
    }

    /// <summary>Par of <paramref name="level"/> in seconds; null when the table has none.</summary>
    public double? For(int level) => level >= RecordBook.FirstLevel && level <= RecordBook.LastLevel ? _seconds[level] : null;

    /// <summary>Reads the table from <paramref name="contentDir"/>; a missing file gives an empty table, a broken one throws naming the field.</summary>
    public static ParTimes Load(string contentDir)
    {
        var table = new ParTimes();
        var path = Path.Combine(contentDir, FileName);
        if (!File.Exists(path)) return table;
        JsonObject root;
        try { root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new FormatException($"{FileName}: not a JSON object"); }
        catch (JsonException e) { throw new FormatException($"{FileName}: {e.Message}", e); }
        if (root["levels"] is not JsonObject levels) throw new FormatException($"{FileName}: 'levels' is missing or not an object");
        foreach (var (key, node) in levels)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < RecordBook.FirstLevel || level > RecordBook.LastLevel)
                throw new FormatException($"{FileName}: '{key}' is not a level from 1 to 30");
            double s = node?.GetValue<double>() ?? throw new FormatException($"{FileName}: level {key} has no time");
            if (!double.IsFinite(s) || s <= 0) throw new FormatException($"{FileName}: level {key}: {s} is not a time");
            table._seconds[level] = s;
        }
        return table;
    }

    /// <summary>The file for a set of driver times (level to seconds), as the par-table tool writes it.</summary>
    public static byte[] Serialize(IReadOnlyList<(int Level, double Seconds)> times)
    {
        var levels = new JsonObject();
        foreach (var (level, seconds) in times) levels[level.ToString(CultureInfo.InvariantCulture)] = Math.Round(seconds, 2);
        var root = new JsonObject
        {
            ["about"] = "Time of the built-in driver on each level, seconds from Drive! to the finish. Written by the par-table tool.",
            ["levels"] = levels,
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }
}
