using Rl = Raylib_cs;

namespace CargoHaul.Window.Tests;

/// <summary>A saved PNG read back as 8-bit RGBA pixels.</summary>
public sealed unsafe class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var img = Rl.Raylib.LoadImage(path);
        try
        {
            if (img.Width == 0) throw new InvalidOperationException($"'{path}' is not a readable picture.");
            Rl.Raylib.ImageFormat(ref img, Rl.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new Span<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Screenshot(img.Width, img.Height, bytes);
        }
        finally { Rl.Raylib.UnloadImage(img); }
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int o = (y * Width + x) * 4;
        return (_rgba[o], _rgba[o + 1], _rgba[o + 2]);
    }

    /// <summary>Distinct colours after dropping the low 3 bits of each channel (ignores dithering noise).</summary>
    public int DistinctColours(int x0, int y0, int x1, int y1)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                set.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
            }
        return set.Count;
    }

    /// <summary>Share of pixels in a box (0 to 1) that satisfy a test.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                if (test(r, g, b)) hits++;
                all++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }
}
