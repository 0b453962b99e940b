using System.Numerics;

namespace CargoHaul.Engine.Rendering;

/// <summary>The scene-wide look: sky, sun, ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Sky material: its colour at the horizon, <see cref="Material.SkyTopColor"/> overhead, an optional texture.</summary>
    public Material? Skybox { get; set; }

    /// <summary>Direction the sunlight travels, world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);
    /// <summary>Metres where fog starts and where it is complete.</summary>
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;

    /// <summary>Scales the fog's start and end, and so how far the scene is drawn: below 1 a lighter frame, nearer fog.</summary>
    public float DrawDistance { get; set; } = 1f;
    /// <summary>Share of each particle system's flakes that are drawn (0 to 1).</summary>
    public float ParticleDensity { get; set; } = 1f;

    /// <summary>Wait for the screen's refresh before showing a frame. A window host applies a change at its next frame.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Frames a second the window host draws at most; 0 for no cap. Applied at the next frame.</summary>
    public int FrameRateCap { get; set; }
    /// <summary>Smoothed edges; the window can only take this when it opens, so a change applies at the next start.</summary>
    public bool AntiAliasing { get; set; }

    /// <summary>
    /// The window's mode. The window host switches to a changed mode at its next frame, and sets this itself when
    /// the player presses F11 or Alt+Enter, so it always tells the mode in use (without a window it is only kept).
    /// </summary>
    public DisplayMode DisplayMode { get; set; }

    /// <summary>The full-screen mode F11 and Alt+Enter switch to from the window: borderless or exclusive, never windowed.</summary>
    public DisplayMode FullScreenMode
    {
        get => _fullScreenMode;
        set => _fullScreenMode = value == DisplayMode.FullScreen ? DisplayMode.FullScreen : DisplayMode.Borderless;
    }
    private DisplayMode _fullScreenMode = DisplayMode.Borderless;

    /// <summary>The monitor mode exclusive full screen uses; unset for the monitor's own size. Applied at the next frame.</summary>
    public ScreenResolution FullScreenResolution { get; set; }

    /// <summary>The monitor modes exclusive full screen offers, largest first; the window fills it when it opens (empty without one).</summary>
    public IReadOnlyList<ScreenResolution> Resolutions { get; set; } = Array.Empty<ScreenResolution>();

    /// <summary>
    /// Terrain mesh detail: chunks nearer than <see cref="TerrainDetailDistance"/> metres are drawn from every
    /// <see cref="TerrainNearStep"/>-th height sample, farther ones from every <see cref="TerrainFarStep"/>-th
    /// (1, 2 or 4; 1 is every sample). Coarser steps draw fewer triangles for a lighter frame.
    /// </summary>
    public int TerrainNearStep { get; set; } = 1;
    public int TerrainFarStep { get; set; } = 1;
    public float TerrainDetailDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Set while no one sees the frames (a headless run): work done only for the view, such as a chase camera keeping
    /// scenery out of its line to the truck, may be left out. Nothing the game plays by may depend on it.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>Where fog starts and ends once <see cref="DrawDistance"/> is applied.</summary>
    public float EffectiveFogStart => FogStart * Math.Clamp(DrawDistance, 0.1f, 4f);
    public float EffectiveFogEnd => FogEnd * Math.Clamp(DrawDistance, 0.1f, 4f);
}
