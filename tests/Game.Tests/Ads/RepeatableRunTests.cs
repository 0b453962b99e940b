using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>A run without a window is a function of its starting files: the same start writes the same log and the same saved settings.</summary>
public sealed class RepeatableRunTests
{
    /// <summary>One headless run as the app makes it, in a data directory of its own; the log without its clock stamps.</summary>
    private static (string[] Log, string? Saved) Run(int frames, string? savedBefore)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargohaul-repeat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, SettingsStore.FileName);
            if (savedBefore != null) File.WriteAllText(file, savedBefore);
            var log = new Log { ToConsole = false };
            var store = new SettingsStore(file, log);
            var engine = new GameEngine(log, store, new RecordingAppServices(log));
            GameBootstrap.Configure(engine, new GameOptions { Headless = true });
            new HeadlessHost(engine).Run(frames);
            store.Flush();
            var lines = log.Lines.Select(l => $"{l.Level} {l.Text.Replace(dir, "<data>", StringComparison.Ordinal)}").ToArray();
            return (lines, File.Exists(file) ? File.ReadAllText(file) : null);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "policy": 1 }""")]
    public void Two_headless_runs_from_the_same_files_write_the_same_log_and_saved_settings(string? savedBefore)
    {
        var first = Run(600, savedBefore);
        var second = Run(600, savedBefore);
        Assert.Equal(first.Log, second.Log);
        Assert.Equal(first.Saved, second.Saved);
        foreach (var line in new[] { "Initialization complete.", "Loading interstitial ad.", "Loading rewarded ad.", "Creating banner view." })
            Assert.Contains("Info " + line, first.Log);
        if (savedBefore != null) Assert.Contains("Info Banner call for Main Menu", first.Log);
    }
}
