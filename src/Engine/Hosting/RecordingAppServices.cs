using CargoHaul.Engine.Diagnostics;

namespace CargoHaul.Engine.Hosting;

/// <summary>App services that only record what was asked: headless runs and tests.</summary>
public sealed class RecordingAppServices : IAppServices
{
    private readonly Log _log;
    public RecordingAppServices(Log log) => _log = log;

    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        OpenedUrls.Add(url);
        _log.Info($"Open address: {url}");
    }

    public void Quit() => QuitRequested = true;
}
