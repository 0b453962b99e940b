using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.Hosting;

/// <summary>Decides which engine frames a window frame runs (a replay at its own speed, paused or fast).</summary>
public interface IFramePacer
{
    /// <summary>
    /// Runs the engine frames due after <paramref name="wallSeconds"/> of wall time; <paramref name="devices"/> is
    /// the window's own input this frame (keys that steer the pacer, not the game). False ends the run.
    /// </summary>
    bool RunFrames(GameEngine engine, float wallSeconds, InputFrame devices);

    /// <summary>A line to show over the picture (speed, pause, the outcome); null for none.</summary>
    string? Status { get; }
}
