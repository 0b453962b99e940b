using CargoHaul.Engine.Hosting;
namespace CargoHaul.Engine.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Cargo Haul";
    /// <summary>Saves the last frame drawn as a PNG here when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>When set, runs the engine frames of each window frame (a replay at its own speed) and feeds the game its own input.</summary>
    public IFramePacer? Pacer { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Open the audio device (the game runs silent when none opens).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Four-sample anti-aliasing: smoother edges, but it multiplies the per-pixel cost of a software renderer.</summary>
    public bool Msaa { get; init; }
}
