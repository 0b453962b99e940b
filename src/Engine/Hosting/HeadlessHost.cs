using System.Diagnostics;

namespace CargoHaul.Engine.Hosting;

/// <summary>Runs an engine without a window: fixed 1/60 s frames, as fast as the machine allows.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameSeconds = 1f / 60f;

    private readonly GameEngine _engine;

    public HeadlessHost(GameEngine engine)
    {
        _engine = engine;
        engine.Render.Unseen = true;
    }

    public FrameStats Stats { get; } = new();

    /// <summary>When set, gives each frame's delta (a replay); the run ends when it returns null.</summary>
    public Func<float?>? DeltaSource { get; init; }

    /// <summary>Runs until <paramref name="maxFrames"/> frames ran, <paramref name="stop"/> says so, or the game asks to quit.</summary>
    public void Run(long? maxFrames, Func<bool>? stop = null)
    {
        var sw = new Stopwatch();
        long frames = 0;
        while (maxFrames == null || frames < maxFrames)
        {
            float dt = FrameSeconds;
            if (DeltaSource != null)
            {
                if (DeltaSource() is not { } next) break;
                dt = next;
            }
            Stats.BeginFrame();
            sw.Restart();
            _engine.RunFrame(dt);
            frames++;
            Stats.EndFrame(sw.Elapsed.TotalMilliseconds);
            if (_engine.App.QuitRequested) break;
            if (stop != null && stop()) break;
        }
    }
}
