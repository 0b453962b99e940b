namespace CargoHaul.Engine.Hosting;

/// <summary>App services that can show a recorded run in a window of its own, beside the running game.</summary>
public interface IReplayLauncher
{
    /// <summary>Opens <paramref name="replayPath"/> for watching; false (and one log line) when it cannot.</summary>
    bool WatchReplay(string replayPath);
}
