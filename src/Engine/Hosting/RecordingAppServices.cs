using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.Engine.Hosting;

/// <summary>App services that only record what was asked: headless runs and tests.</summary>
public sealed class RecordingAppServices : IAppServices, IReplayLauncher
{
    private readonly Log _log;
    private volatile bool _quitRequested;

    public RecordingAppServices(Log log) => _log = log;

    /// <summary>Every address that passed <see cref="UrlPolicy"/>, in the order asked.</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested => _quitRequested;

    public event Action<string>? OpenFailed;

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            OpenFailed?.Invoke(url ?? "");
            return;
        }
        lock (OpenedUrls) OpenedUrls.Add(url);
        _log.Info($"Open address: {url}");
    }

    /// <summary>Every replay asked to be watched, in the order asked.</summary>
    public List<string> WatchedReplays { get; } = new();

    public bool WatchReplay(string replayPath)
    {
        lock (WatchedReplays) WatchedReplays.Add(replayPath);
        _log.Info($"Watch replay: {replayPath}");
        return true;
    }

    /// <summary>May be called from any thread (a signal handler asks for the quit too).</summary>
    public void Quit() => _quitRequested = true;
}
