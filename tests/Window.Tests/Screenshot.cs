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

    /// <summary>The pixels, four bytes (R, G, B, A) each, row by row from the top.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    public static Screenshot FromRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        return new Screenshot(width, height, rgba);
    }

    /// <summary>The picture shrunk by a whole factor, each pixel the mean of a factor × factor box.</summary>
    public Screenshot Shrink(int factor)
    {
        if (factor == 1) return this;
        int w = Width / factor, h = Height / factor, n = factor * factor;
        var o = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < factor; dy++)
                        for (int dx = 0; dx < factor; dx++)
                            sum += _rgba[((y * factor + dy) * Width + x * factor + dx) * 4 + c];
                    o[(y * w + x) * 4 + c] = (byte)((sum + n / 2) / n);
                }
        return new Screenshot(w, h, o);
    }

    /// <summary>Writes the picture as a PNG, through a temporary file so a reader never sees half of one.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp.png";
        fixed (byte* data = _rgba)
        {
            var img = new Rl.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            if (!Rl.Raylib.ExportImage(img, temp)) throw new IOException($"Could not write '{full}'.");
        }
        File.Move(temp, full, overwrite: true);
    }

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
