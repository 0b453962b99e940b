/*
 * Checks how the game stops on a signal, at two levels. The first test calls
 * ShutdownHooks.HandleSignal directly, with a real SettingsStore and a RecordingAppServices that
 * notes the quit request. The second starts CargoHaul.dll as a child process, sends it SIGTERM
 * with kill, and then reads its exit code, stderr, stats and log.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;

namespace CargoHaul.App.Tests;

[Collection(AppRunCollection.Name)]
public sealed class ShutdownTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_signal_saves_unsaved_settings_at_once_and_asks_the_game_to_quit_and_a_second_one_lets_the_process_end()
    {
        var log = new Log { ToConsole = false };
        var store = new SettingsStore(_dir.File(SettingsStore.FileName), log);
        var app = new RecordingAppServices(log);
        using var hooks = new ShutdownHooks(store, app, log);
        // Set but not saved here, so the value can reach the disk only through the signal handler.
        store.SetInt("TotalCash", 1100);

        Assert.True(hooks.HandleSignal(PosixSignal.SIGTERM));

        Assert.True(app.QuitRequested);
        // 128 plus the signal's number, the usual shell convention: SIGTERM is 15, which gives
        // 143.
        Assert.Equal(143, hooks.SignalExitCode);
        // A second store on the same path reads the file, so this checks the disk and not the
        // first store's memory.
        Assert.Equal(1100, new SettingsStore(_dir.File(SettingsStore.FileName), log).GetInt("TotalCash"));

        store.SetInt("TotalCash", 1200);
        Assert.False(hooks.HandleSignal(PosixSignal.SIGINT));
        Assert.Equal(1200, new SettingsStore(_dir.File(SettingsStore.FileName), log).GetInt("TotalCash"));
        // SIGINT alone would give 128 + 2 = 130, but the code of the first signal stays.
        Assert.Equal(143, hooks.SignalExitCode);
    }

    [Fact]
    public async Task Sigterm_to_a_running_game_ends_it_cleanly_with_its_log_and_stats_written()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "SIGTERM is sent with kill, which this system lacks");
        var data = Path.Combine(_dir.Path, "data");
        var stats = _dir.File("s.json");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No --frames is passed, so the run has no frame limit and the signal is what ends it.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CargoHaul.dll"), "--headless", "--data-dir", data, "--stats", stats })
            info.ArgumentList.Add(a);

        using var game = Process.Start(info)!;
        try
        {
            // Completed by the startup line in the output, since a signal sent before the game is
            // up would test something else. TrySetResult accepts a repeated line, where SetResult
            // would throw.
            var started = new TaskCompletionSource();
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("Cargo Haul starting") == true) started.TrySetResult();
            };
            game.BeginOutputReadLine();
            // Read from the start, alongside the run: a full stderr pipe would block the game.
            var stderrText = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
            // Let it run some frames so the stop comes in the middle of the loop.
            await Task.Delay(200, TestContext.Current.CancellationToken);

            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) await kill.WaitForExitAsync(TestContext.Current.CancellationToken);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            timeout.CancelAfter(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(timeout.Token);

            Assert.Equal(143, game.ExitCode);
            Assert.Equal("", await stderrText);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(stats));
            Assert.True(doc.RootElement.GetProperty("frames").GetInt32() > 0);
            var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
            Assert.Contains("SIGTERM received", log);
            Assert.Contains("exit code 143", log);
        }
        finally
        {
            // Reached with the game still running when a wait times out or is cancelled; the child
            // must not outlive the test.
            if (!game.HasExited) game.Kill();
        }
    }
}
