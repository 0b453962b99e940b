using System.Text.Json;
using System.Text.Json.Serialization;
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;

namespace CargoHaul.App;

/// <summary>The --stats file: one JSON object that sums up a run.</summary>
internal static class StatsReport
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        // A game field that ends up NaN must not cost the whole report.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The fields of the report, in the order they are written; the game's own fields follow the clocks.</summary>
    public static Dictionary<string, object?> Collect(GameEngine engine, FrameStats stats, AppOptions options, Log log)
    {
        double wall = stats.WallSeconds;
        double game = engine.Time.SecondsPrecise;
        double p50 = stats.Percentile(50);
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["frames"] = stats.Frames,
            ["wallSeconds"] = Math.Round(wall, 4),
            ["gameSeconds"] = Math.Round(game, 4),
            ["gameSecondsPerWallSecond"] = wall > 0 ? Math.Round(game / wall, 3) : 0.0,
        };

        var sources = options.StatsFieldSources;
        for (int i = 0; i < sources.Count; i++)
        {
            try
            {
                foreach (var (name, value) in sources[i]()) fields[name] = value;
            }
            catch (Exception e)
            {
                log.Error($"A --stats field source failed: {e}");
            }
        }

        fields["frameMs"] = new Dictionary<string, double>
        {
            ["p50"] = Math.Round(p50, 4),
            ["p95"] = Math.Round(stats.Percentile(95), 4),
            ["p99"] = Math.Round(stats.Percentile(99), 4),
            ["max"] = Math.Round(stats.Max, 4),
        };
        fields["fps"] = p50 > 0 ? Math.Round(1000.0 / p50, 1) : 0.0;
        fields["drawCalls"] = stats.MedianDrawCalls;
        fields["allocatedBytesPerFrame"] = Math.Round(stats.AllocatedBytesPerFrame, 1);
        fields["allocatedBytesPerSteadyFrame"] = Math.Round(stats.AllocatedBytesPerSteadyFrame, 3);
        fields["levelBuildMs"] = Math.Round(stats.BuildMs, 1);
        fields["setupMs"] = Math.Round(stats.SetupMs, 1);
        fields["peakWorkingSetMB"] = Math.Round(stats.PeakWorkingSet / (1024.0 * 1024.0), 1);
        return fields;
    }

    /// <summary>Writes the report to <paramref name="path"/> by atomic replace, so a reader never sees half a file.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, object?> fields)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(fields, JsonOptions);
        AtomicFile.Write(path, bytes);
    }
}
