using System.Runtime.InteropServices;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Storage;

namespace CargoHaul.App;

/// <summary>
/// Keeps the saved settings when the run ends in a way other than the frame loop finishing: Ctrl+C and
/// SIGTERM (the first one asks the game to quit after its frame, a second one ends the process at once),
/// an exception nobody caught, and the process exiting.
/// </summary>
internal sealed class ShutdownHooks : IDisposable
{
    private readonly SettingsStore _store;
    private readonly IAppServices _app;
    private readonly Log _log;
    private readonly List<PosixSignalRegistration> _signals = new();
    private int _signalCount;
    private volatile int _exitCode;

    public ShutdownHooks(SettingsStore store, IAppServices app, Log log)
    {
        _store = store;
        _app = app;
        _log = log;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
        _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
    }

    /// <summary>The conventional exit code for the first signal received (128 + its number), or 0 when none came.</summary>
    public int SignalExitCode => _exitCode;

    private void OnSignal(PosixSignalContext context) => context.Cancel = HandleSignal(context.Signal);

    /// <summary>Saves the settings; returns true (keep running until the frame ends) for the first signal only.</summary>
    internal bool HandleSignal(PosixSignal signal)
    {
        _store.Flush();
        if (Interlocked.Increment(ref _signalCount) == 1)
        {
            _exitCode = signal == PosixSignal.SIGINT ? 130 : 143;
            _log.Info($"{signal} received: quitting after this frame.");
            _app.Quit();
            return true;
        }
        _log.Error($"{signal} received again: stopping now.");
        return false;
    }

    private void OnProcessExit(object? sender, EventArgs e) => _store.Flush();

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        _log.Error($"Unhandled exception, the game stops: {e.ExceptionObject}");
        _store.Flush();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
    }
}
