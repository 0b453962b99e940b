using CargoHaul.Engine.Hosting;
namespace CargoHaul.Engine.Raylib;

/// <summary>How the window host opens its window.</summary>
public sealed record WindowOptions
{
    /// <summary>The game's layout is made for windows of at least this size.</summary>
    public const int MinimumWidth = 1024, MinimumHeight = 600;

    /// <summary>Size of the window's inside in pixels, unless <see cref="FitToMonitor"/> or saved preferences decide.</summary>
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
    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the clock says, so the same run draws
    /// the same pictures on a fast or a slow machine (the picture tests use it).
    /// </summary>
    public float? FixedFrameSeconds { get; init; }
    /// <summary>The desktop's pointer is not read (the picture tests: a pointer left anywhere by an earlier program
    /// must not light a button or hide the focus ring).</summary>
    public bool IgnorePointer { get; init; }
    /// <summary>The desktop game's window: at first launch as large as a 16:9 window fits the monitor's work area,
    /// and never smaller than <see cref="MinimumWidth"/>×<see cref="MinimumHeight"/> (or the work area).</summary>
    public bool FitToMonitor { get; init; }
    /// <summary>Where pictures and sounds made in code are kept between runs; null to make them at every start.</summary>
    public Storage.ArtCache? ArtCache { get; init; }
    /// <summary>The desktop preferences file whose window section keeps the size, position and mode across runs; null for none.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>A controller mapping file the player put in the data directory, added to the built-in mappings when it is there.</summary>
    public string? ControllerMappingFile { get; init; }
    /// <summary>Controller mappings given in the environment (the value itself, one mapping a line); null for none.</summary>
    public string? ControllerMappingsFromEnvironment { get; init; }

    /// <summary>The window's size at first launch: the largest 16:9 size that fits a work area of this size, in whole pixels.</summary>
    public static (int Width, int Height) FirstLaunchSize(int workWidth, int workHeight)
    {
        if (workWidth <= 0 || workHeight <= 0) return (0, 0);
        int w = Math.Min(workWidth, (int)((long)workHeight * 16 / 9));
        return (w, (int)((long)w * 9 / 16));
    }
}
