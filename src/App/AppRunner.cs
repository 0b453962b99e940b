/*
 * Carries one run from arguments to exit code in a fixed order: parse, find the data directory,
 * open the log, build the stores and the engine, configure the game, run a host, then save and
 * report. Failures before the log exists go to stderr and return at once. Later ones are logged,
 * and the finally block saves whatever had been built by then. The options object travels through
 * the whole run: the data directory is written back into it, and the game's setup fills in the
 * callbacks that the host and the shutdown steps read.
 */
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Levels;

namespace CargoHaul.App;

/// <summary>One run of the app, from the command line to the exit code.</summary>
internal static class AppRunner
{
    /// <summary>
    /// The usage text in CommandLine spells these codes out, so change both together. A run ended
    /// by a signal can return a further code, taken from the shutdown hooks.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>Runs the game as the command line says and returns the process exit code.</summary>
    /// <param name="getEnv">Reads an environment variable; tests pass their own.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?>? getEnv = null) =>
        Run(args, stdout, stderr, getEnv, null);

    /// <summary>
    /// The public overload comes here with null hooks; each hook is read through a null check, so a
    /// missing one leaves normal behaviour.
    /// </summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?>? getEnv, AppRunHooks? hooks)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine(error);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            stdout.Write(CommandLine.Usage);
            return ExitOk;
        }

        // One non-empty variable is enough: with DISPLAY empty and WAYLAND_DISPLAY set to
        // wayland-0 the run goes on. Checking first gives a readable reason before any window is
        // tried.
        if (!options.Headless && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(getEnv("DISPLAY")) && string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")))
        {
            stderr.WriteLine("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); run with --headless to play without a window.");
            return ExitFailed;
        }

        string dataDir;
        if (options.DataDirectory != null)
        {
            // A folder named by the user that cannot be used counts as a bad command line (2); the
            // default folder failing below counts as a game that could not run (1).
            if (!TryCreateDirectory(options.DataDirectory, out dataDir, out var reason))
            {
                stderr.WriteLine(Log.Escape($"--data-dir: cannot use '{options.DataDirectory}': {reason}"));
                return ExitUsage;
            }
        }
        else
        {
            var fallback = DataDirectory.Default(getEnv);
            if (fallback == null)
            {
                stderr.WriteLine("Cannot tell where the user's data directory is (no home folder); pass --data-dir DIR.");
                return ExitFailed;
            }
            if (!TryCreateDirectory(fallback, out dataDir, out var reason))
            {
                stderr.WriteLine(Log.Escape($"Cannot use the data directory '{fallback}': {reason}; pass --data-dir DIR."));
                return ExitFailed;
            }
        }
        // Stored as a full path, so later readers of the options do not depend on the working
        // directory.
        options.DataDirectory = dataDir;

        using var log = new Log { ConsoleOut = stdout, ConsoleError = stderr };
        // A log file that cannot be opened does not end the run; messages still reach the console.
        try { log.OpenInDataDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not open the log file in {Path.Combine(dataDir, "logs")}: {e.Message}; logging to the console only.");
        }
        log.Info($"Cargo Haul starting; data directory {dataDir}");

        int exitCode = ExitOk;
        // Declared outside the try and null at first, so the finally block can tell which were
        // built before a failure.
        SettingsStore? store = null;
        PreferencesStore? preferences = null;
        GameEngine? engine = null;
        ShutdownHooks? shutdown = null;
        IHost? host = null;
        // Settings, content and the level list are read before the first frame: --stats reports that span on its own.
        long setupStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // A replay brings its own saved values and must never change the player's.
            store = options.ReplayPath != null ? new SettingsStore() : new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log, null, hooks?.OpenSavedFile);
            IAppServices app = options.Headless ? new RecordingAppServices(log) : new DesktopAppServices(log) { DataDirectory = dataDir };
            preferences = new PreferencesStore(Path.Combine(dataDir, PreferencesStore.FileName), log);
            engine = new GameEngine(log, store, app, preferences);
            shutdown = new ShutdownHooks(store, app, log);

            // Has to come before the host is built: the callbacks the game sets here
            // (NextFrameDelta, Pacer, StopWhen) are read just below.
            try { GameSetup.ConfigureGame(engine, options, hooks?.ContentDir); }
            catch (Exception e) when (e is LevelFormatException or InvalidDataException)
            {
                // A broken content file: the message names the file and the field; the trace is for the log file.
                log.Error($"Cannot start: {e.Message}", e);
                // Returning here still runs the finally block, but skips the stats file and the
                // closing log line.
                return ExitFailed;
            }
            if (store.SavingBlockedPath is { } blocked) SavingOffNotice.Show(engine, Path.GetFileName(blocked));

            host = options.Headless
                ? new HeadlessHost(engine) { DeltaSource = options.NextFrameDelta }
                : new WindowHost(engine, new WindowOptions
                {
                    ScreenshotPath = options.ScreenshotPath,
                    FitToMonitor = true,
                    PreferencesPath = Path.Combine(dataDir, "preferences.json"),
                    Pacer = options.Pacer,
                    ControllerMappingFile = Path.Combine(dataDir, ControllerMappings.FileName),
                    ControllerMappingsFromEnvironment = Environment.GetEnvironmentVariable(ControllerMappings.EnvironmentVariable),
                    // Any change to the code that paints or composes makes a new stamp, so old files are never read.
                    ArtCache = new ArtCache(Path.Combine(dataDir, "cache"), ArtCache.BuildStamp(
                        typeof(CargoHaul.Game.GameBootstrap).Assembly, typeof(CargoHaul.Kits.Vehicles.ChaseCamera).Assembly, typeof(GameEngine).Assembly), log),
                });
            // The timestamp was taken before a host existed, so it is handed over now, ahead of
            // the first frame.
            host.Stats.SetupStarted(setupStart);
            host.Run(options.Frames, options.StopWhen);
        }
        catch (CargoHaul.Engine.Replay.ReplayFormatException e)
        {
            log.Error($"Cannot play the replay {options.ReplayPath}: {e.Message}");
            exitCode = ExitFailed;
        }
        catch (Exception e)
        {
            // Control goes on after the finally block, so a run that broke midway can still write
            // its stats.
            log.Error($"The game stopped on an error: {e.GetType().Name}: {e.Message} (the log file has the details)", e);
            exitCode = ExitFailed;
        }
        finally
        {
            // Caught on its own so that a throwing callback cannot keep the settings below from
            // being saved.
            try { options.Stopping?.Invoke(); }
            catch (Exception e) { log.Error($"Ending the run failed: {e.GetType().Name}: {e.Message}", e); }
            store?.Flush();
            preferences?.Save();
            if (engine != null) hooks?.AtExit?.Invoke(engine);
            shutdown?.Dispose();
        }

        // Needs a host that was built; the exit code is not asked, so failed runs are reported
        // too.
        if (options.StatsPath != null && host != null && engine != null)
        {
            try
            {
                StatsReport.Write(options.StatsPath, StatsReport.Collect(engine, host.Stats, options, log));
                log.Info($"Stats written to {Path.GetFullPath(options.StatsPath)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.Error($"Could not write the stats file {options.StatsPath}: {e.Message}");
                exitCode = ExitFailed;
            }
        }

        // A signal's code replaces only 0; a run that already failed keeps 1. It is read after the
        // hooks were disposed, so it must outlast that.
        if (exitCode == ExitOk && shutdown is { SignalExitCode: not 0 }) exitCode = shutdown.SignalExitCode;
        log.Info($"Cargo Haul stopped after {engine?.Time.FrameCount ?? 0} frames (exit code {exitCode}).");
        return exitCode;
    }

    /// <summary>
    /// An existing folder counts as success. On failure fullPath may be empty or already resolved,
    /// so use it only when the result is true.
    /// </summary>
    private static bool TryCreateDirectory(string path, out string fullPath, out string reason)
    {
        fullPath = "";
        reason = "";
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(fullPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return false;
        }
    }
}
