/*
 * Checks the log's files and its split between the two console streams. Each test writes into its
 * own temporary directory, which xUnit has removed through Dispose after the test. RunOnce plays a
 * whole run of the game, from opening the log to closing it, so that calling it repeatedly shows
 * how files move from one run to the next.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Tests.Storage;

namespace CargoHaul.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogsFolder => Path.Combine(_dir.Path, "logs");

    private void RunOnce(string line)
    {
        // The log is closed when the method returns, so the next call opens the folder the way a
        // new run would.
        using var log = new Log { ToConsole = false };
        log.OpenInDataDirectory(_dir.Path);
        log.Info(line);
    }

    [Fact]
    public void Each_run_writes_game_log_and_keeps_only_the_previous_run_as_game_prev_log()
    {
        RunOnce("run one");
        // A first run finds no earlier log to set aside.
        Assert.False(File.Exists(Path.Combine(LogsFolder, Log.PreviousFileName)));

        RunOnce("run two");
        RunOnce("run three");

        var current = File.ReadAllText(Path.Combine(LogsFolder, Log.FileName));
        var previous = File.ReadAllText(Path.Combine(LogsFolder, Log.PreviousFileName));
        Assert.Contains("run three", current);
        Assert.DoesNotContain("run two", current);
        Assert.Contains("run two", previous);
        Assert.DoesNotContain("run one", previous);
        // Three runs leave two files: the oldest run is dropped, not kept under a further name.
        Assert.Equal(2, Directory.GetFiles(LogsFolder).Length);
    }

    [Fact]
    public void Information_goes_to_standard_output_errors_to_standard_error_and_both_to_the_file_as_they_happen()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // ToConsole is left at its default here, which has to be on for the two writers to receive
        // anything.
        using var log = new Log { ConsoleOut = stdout, ConsoleError = stderr };
        log.OpenInDataDirectory(_dir.Path);

        log.Info("engine started");
        log.Error("cargo fell off");

        Assert.Contains("engine started", stdout.ToString());
        Assert.DoesNotContain("cargo fell off", stdout.ToString());
        Assert.Contains("cargo fell off", stderr.ToString());
        Assert.DoesNotContain("engine started", stderr.ToString());

        // Read while the log is still open: a crash right now must not lose the lines.
        using var reader = new StreamReader(new FileStream(log.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The log still has the file open for writing, which is why the reader above shares both
        // read and write access.
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // "info" is padded to the width of "ERROR", so the messages line up.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} info  engine started", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} ERROR cargo fell off", lines[1]);
    }
}
