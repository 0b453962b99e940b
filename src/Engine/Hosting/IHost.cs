namespace CargoHaul.Engine.Hosting;

/// <summary>Drives an engine's frames: headless, or in a window.</summary>
public interface IHost
{
    FrameStats Stats { get; }

    /// <summary>Runs until <paramref name="maxFrames"/> frames ran, <paramref name="stop"/> returns true, or the game or the user asks to quit.</summary>
    void Run(long? maxFrames, Func<bool>? stop = null);
}
