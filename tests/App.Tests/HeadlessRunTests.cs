/*
 * Runs the app through AppRun.Start, mostly headless, and checks what it leaves behind: exit code,
 * stderr, stats JSON, log and settings file. xUnit builds a new instance of the class for each
 * test, so each gets its own TempDirectory, and --data-dir keeps a run's files inside it. One test
 * starts no app: it steps a GameEngine with HeadlessHost and hands the result to StatsReport, so
 * that it can register stats sources of its own, one of which throws.
 */
using System.Text.Json;
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;

namespace CargoHaul.App.Tests;

[Collection(AppRunCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Only a path: the folder does not exist until a run makes it, or until a test does so because
    /// it must put a file there first.
    /// </summary>
    private string DataDir => Path.Combine(_dir.Path, "data");

    [Fact]
    public void A_headless_run_of_120_frames_writes_stats_that_report_120_frames_and_two_game_seconds()
    {
        // Nothing creates the "out" folder beforehand, so the run passes only if writing the stats
        // also makes missing parent folders.
        var stats = Path.Combine(_dir.Path, "out", "s.json");

        var run = AppRun.Start(["--headless", "--frames", "120", "--stats", stats, "--data-dir", DataDir]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(stats));
        var root = doc.RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // 120 frames of 1/60 s; the game may hold its clock on a panel, so at most 2 s of game time pass.
        double game = root.GetProperty("gameSeconds").GetDouble();
        // The lower bound rejects a clock that never moved; the extra 1e-3 leaves room for
        // rounding.
        Assert.InRange(game, 1e-6, 2.0 + 1e-3);
        Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.True(root.GetProperty("gameSecondsPerWallSecond").GetDouble() > 0);
        var frameMs = root.GetProperty("frameMs");
        double p50 = frameMs.GetProperty("p50").GetDouble();
        // Times differ from machine to machine, so only their order is checked: a higher
        // percentile of the same frames cannot be smaller than a lower one.
        Assert.True(p50 <= frameMs.GetProperty("p95").GetDouble());
        Assert.True(frameMs.GetProperty("p95").GetDouble() <= frameMs.GetProperty("p99").GetDouble());
        Assert.True(frameMs.GetProperty("p99").GetDouble() <= frameMs.GetProperty("max").GetDouble());
        Assert.True(root.GetProperty("fps").GetDouble() > 0);
        Assert.Equal(0, root.GetProperty("drawCalls").GetDouble());
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        Assert.True(root.GetProperty("allocatedBytesPerSteadyFrame").GetDouble() >= 0);
        Assert.True(root.GetProperty("levelBuildMs").GetDouble() > 0);
        // The set-up before the first frame (settings, content) is reported beside the frames' wall time.
        Assert.True(root.GetProperty("setupMs").GetDouble() > 0);
        Assert.True(root.GetProperty("peakWorkingSetMB").GetDouble() > 1);
        Assert.False(File.Exists(stats + ".tmp"));

        var log = File.ReadAllText(Path.Combine(DataDir, "logs", "game.log"));
        Assert.Contains("stopped after 120 frames", log);
    }

    [Fact]
    public void Saved_settings_from_an_earlier_run_keep_their_values_after_a_run()
    {
        Directory.CreateDirectory(DataDir);
        var settings = Path.Combine(DataDir, "saved-settings.json");
        const string saved = "{\"TotalCash\": 600, \"lockwinter\": \"FalsButton\"}";
        File.WriteAllText(settings, saved);

        var run = AppRun.Start(["--headless", "--frames", "3", "--data-dir", DataDir]);

        Assert.Equal(0, run.ExitCode);
        // The game adds keys of its own; the earlier ones keep their values and types.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
        // GetInt32 throws on a JSON string, so this also fails if 600 comes back as "600".
        Assert.Equal(600, doc.RootElement.GetProperty("TotalCash").GetInt32());
        Assert.Equal("FalsButton", doc.RootElement.GetProperty("lockwinter").GetString());
    }

    [Fact]
    public void Game_fields_join_the_stats_after_the_clocks_and_a_failing_source_is_logged_not_fatal()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        host.Run(10);
        var options = new AppOptions();
        options.AddStatsFields(() => new Dictionary<string, object?> { ["level"] = 7, ["outcome"] = "complete", ["timeLeft"] = 12.5 });
        // Throws between two working sources, so the test also shows that the source after it is
        // still asked.
        options.AddStatsFields(() => throw new InvalidOperationException("no truck"));
        // Gives "outcome" a second time: the later value "failed" wins, but the key keeps the
        // place it got from the first source. System.Text.Json refuses to write NaN as a number by
        // default, so the report must handle it for the file to be written and parsed.
        options.AddStatsFields(() => new Dictionary<string, object?> { ["distanceMeters"] = double.NaN, ["outcome"] = "failed" });
        var log = new Log { ToConsole = false };

        var fields = StatsReport.Collect(engine, host.Stats, options, log);
        var path = _dir.File("s.json");
        StatsReport.Write(path, fields);

        // Compares the order of the keys too: the game's fields sit between
        // gameSecondsPerWallSecond and frameMs.
        Assert.Equal(
            ["frames", "wallSeconds", "gameSeconds", "gameSecondsPerWallSecond", "level", "outcome", "timeLeft", "distanceMeters",
             "frameMs", "fps", "drawCalls", "allocatedBytesPerFrame", "allocatedBytesPerSteadyFrame", "levelBuildMs", "setupMs", "peakWorkingSetMB"],
            fields.Keys);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(7, doc.RootElement.GetProperty("level").GetInt32());
        Assert.Equal("failed", doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(10, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no truck"));
    }

    [Fact]
    public void A_window_run_without_a_display_exits_1_and_suggests_headless()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the display check is the Linux one");

        // The lookup answers null for each variable, so the app finds no display even on a machine
        // that has one.
        var run = AppRun.Start(["--frames", "1", "--data-dir", DataDir], getEnv: _ => null);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", Assert.Single(run.StderrLines));
    }
}
