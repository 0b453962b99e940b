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
}
