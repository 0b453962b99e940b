/*
 * Turns engine colours into the library's byte colours or float vectors for lighting.
 */
using Rl = Raylib_cs;
using Color = CargoHaul.Engine.Rendering.Color;

namespace CargoHaul.Engine.Raylib;

internal static class RlConvert
{
    public static Rl.Color ToRl(Color c) =>
        new(GpuTextureCache.ToByte(c.R), GpuTextureCache.ToByte(c.G), GpuTextureCache.ToByte(c.B), GpuTextureCache.ToByte(c.A));

    /// <summary>
    /// Alpha is dropped and nothing is clamped.
    /// </summary>
    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
