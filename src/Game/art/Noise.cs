namespace CargoHaul.Game.Art;

/// <summary>Repeatable hash noise for textures and scenery: the same inputs give the same values on every machine.</summary>
internal static class Noise
{
    /// <summary>A value in [0, 1) from integer lattice coordinates and a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xffffff) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1) that repeats every <paramref name="period"/> lattice cells.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period);
        int ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return (a + (b - a) * tx) * (1f - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>
    /// Fractal noise in [0, 1) over a square texture: <paramref name="u"/>, <paramref name="v"/> in [0, 1) repeat
    /// seamlessly; <paramref name="cells"/> lattice cells across the first octave.
    /// </summary>
    public static float Tiled(float u, float v, int cells, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        int period = cells;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * period, v * period, period, seed + o * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        return sum / norm;
    }

    /// <summary>Fractal noise over the ground plane (not repeating), in [0, 1); <paramref name="scale"/> metres per first-octave cell.</summary>
    public static float Field(float x, float z, float scale, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f, f = 1f / scale;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x * f, z * f, int.MaxValue, seed + o * 131) * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        return sum / norm;
    }

    private static int Wrap(int i, int period)
    {
        if (period == int.MaxValue) return i;
        int r = i % period;
        return r < 0 ? r + period : r;
    }
}
