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
    /// Set while no one sees the frames (a headless run): work done only for the view, such as a chase camera keeping
    /// scenery out of its line to the truck, may be left out. Nothing the game plays by may depend on it.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>Where fog starts and ends once <see cref="DrawDistance"/> is applied.</summary>
    public float EffectiveFogStart => FogStart * Math.Clamp(DrawDistance, 0.1f, 4f);
    public float EffectiveFogEnd => FogEnd * Math.Clamp(DrawDistance, 0.1f, 4f);
}
