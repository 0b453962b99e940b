using CargoHaul.Engine.Hosting;

namespace CargoHaul.Engine.Raylib;

/// <summary>Runs an engine in a desktop window: real frame times, drawing, keyboard, mouse, gamepad and audio.</summary>
public sealed class WindowHost : IHost
{
    private readonly GameEngine _engine;
    private readonly WindowOptions _options;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
    }

    public FrameStats Stats { get; } = new();

    public void Run(long? maxFrames, Func<bool>? stop = null) =>
        throw new NotSupportedException("The window backend is being written.");
}
