using System.ComponentModel;
using System.Diagnostics;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;

namespace CargoHaul.App;

/// <summary>
/// App services of a window run: addresses go to the desktop's own opener (the default browser), quitting ends the run.
/// The address is passed as one argument, never through a shell command line.
/// </summary>
internal sealed class DesktopAppServices : IAppServices, IReplayLauncher
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private volatile bool _quitRequested;

    public DesktopAppServices(Log log) : this(log, Process.Start) { }

    /// <param name="start">Starts the opener; tests pass one that records the request instead.</param>
    internal DesktopAppServices(Log log, Func<ProcessStartInfo, Process?> start)
    {
        _log = log;
        _start = start;
    }

    public bool QuitRequested => _quitRequested;

    public event Action<string>? OpenFailed;

    /// <summary>The data directory of this run, handed to a replay window so it finds the same files.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Starts this game again as a second window that plays the replay; its arguments are passed one by one, never through a shell.</summary>
    public bool WatchReplay(string replayPath)
    {
        var exe = Environment.ProcessPath;
        if (exe == null)
        {
            _log.Error("Cannot open the replay window: the game cannot tell where its own program is.");
            return false;
        }
        var info = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Started through the dotnet host, the game's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            && typeof(DesktopAppServices).Assembly.Location is { Length: > 0 } dll)
            info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--replay");
        info.ArgumentList.Add(replayPath);
        if (DataDirectory != null)
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(DataDirectory);
        }
        try
        {
            using var p = _start(info);
            _log.Info($"Watching {Path.GetFileName(replayPath)} in a window of its own.");
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"Cannot open the replay window: {e.Message}");
            return false;
        }
    }

    public void Quit() => _quitRequested = true;

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            OpenFailed?.Invoke(url ?? "");
            return;
        }
        // The normalised form has anything unusual percent-escaped before it leaves the game.
        var address = new Uri(url).AbsoluteUri;
        var info = OpenerFor(address);
        try
        {
            var process = _start(info);
            if (process != null)
            {
                // Lets the runtime reap the opener when it ends instead of leaving it behind. An opener that finds
                // no browser says so only through its exit code.
                process.EnableRaisingEvents = true;
                process.Exited += (sender, _) =>
                {
                    var p = (Process)sender!;
                    int code = 0;
                    try { code = p.ExitCode; }
                    catch (InvalidOperationException) { }
                    p.Dispose();
                    if (code == 0) return;
                    _log.Error($"Could not open '{address}': {info.FileName} ended with code {code}.");
                    OpenFailed?.Invoke(address);
                };
            }
            _log.Info($"Open address: {address}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open '{address}' with {info.FileName}: {e.Message}");
            OpenFailed?.Invoke(address);
        }
    }

    /// <summary>How this system opens a web address in the user's browser.</summary>
    internal static ProcessStartInfo OpenerFor(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows has no opener program that takes an argument list; the shell's association for the
            // address (already checked to be http or https) is the documented way.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
