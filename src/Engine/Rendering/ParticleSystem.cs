using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Rendering;

/// <summary>Falling particles (snow) in a box around the main camera; drawn by the window backend.</summary>
public sealed class ParticleSystem : Component
{
    public int MaxParticles { get; set; } = 1500;
    /// <summary>Half extents of the box around the camera that particles fill, metres.</summary>
    public Vector3 Extents { get; set; } = new(40, 20, 40);
    /// <summary>Fall speed, m/s.</summary>
    public float FallSpeed { get; set; } = 2.5f;
    /// <summary>Particle size, metres.</summary>
    public float Size { get; set; } = 0.12f;
    public Color Color { get; set; } = new(1, 1, 1, 0.9f);
    public bool IsPlaying { get; private set; } = true;

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}
