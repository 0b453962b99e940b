using System.Diagnostics;
using System.Text.Json;

namespace CargoHaul.App.Tests.Autopilot;

/// <summary>
/// A level played headless by the built-in driver in a child process of the game, so that many levels can run
/// side by side (one app run holds class-wide state, so runs in one process must take turns).
/// </summary>
internal sealed record LevelProcess(int Level, int ExitCode, string Outcome, float TimeLeft, string Log, string Stderr)
{
    /// <summary>Child processes allowed at once: a share of the machine, since other tests run meanwhile.</summary>
    public static readonly int Parallelism = Math.Clamp(Environment.ProcessorCount / 3, 2, 6);

    /// <summary>The cargo touched the ground or water, or the truck had to be put back.</summary>
    public bool LostLoad => Log.Contains("other .Tag ==", StringComparison.Ordinal) || Log.Contains("Enter in reset", StringComparison.Ordinal);

    /// <summary>Runs one level to its outcome (or 12 minutes of game time) with the given extra options and saved settings.</summary>
    public static async Task<LevelProcess> RunAsync(int level, string[] extraArgs, string? savedSettingsJson = null)
    {
        var dir = Directory.CreateTempSubdirectory("cargohaul-level-");
        try
        {
            if (savedSettingsJson != null) await File.WriteAllTextAsync(Path.Combine(dir.FullName, "saved-settings.json"), savedSettingsJson);
            var stats = Path.Combine(dir.FullName, "stats.json");
            var psi = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CargoHaul.dll"));
            foreach (var a in new[] { "--headless", "--level", level.ToString(), "--autopilot", "--until", "complete", "--frames", "43200", "--stats", stats, "--data-dir", dir.FullName })
                psi.ArgumentList.Add(a);
            foreach (var a in extraArgs) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            await stdout;
            string outcome = "none";
            float timeLeft = 0f;
            if (File.Exists(stats))
            {
                using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(stats));
                outcome = doc.RootElement.GetProperty("outcome").GetString() ?? "none";
                if (doc.RootElement.TryGetProperty("timeLeft", out var t) && t.ValueKind == JsonValueKind.Number) timeLeft = t.GetSingle();
            }
            var logPath = Path.Combine(dir.FullName, "logs", "game.log");
            string log = File.Exists(logPath) ? await File.ReadAllTextAsync(logPath) : "";
            return new LevelProcess(level, p.ExitCode, outcome, timeLeft, log, await stderr);
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts every run at once, at most <see cref="Parallelism"/> of them going at a time.</summary>
    public static Dictionary<TKey, Task<LevelProcess>> StartAll<TKey>(IEnumerable<(TKey Key, int Level, string[] Args, string? Saved)> runs)
        where TKey : notnull
    {
        var gate = new SemaphoreSlim(Parallelism);
        var all = new Dictionary<TKey, Task<LevelProcess>>();
        foreach (var r in runs)
        {
            all[r.Key] = Task.Run(async () =>
            {
                await gate.WaitAsync();
                try { return await RunAsync(r.Level, r.Args, r.Saved); }
                finally { gate.Release(); }
            });
        }
        return all;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
