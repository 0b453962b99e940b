namespace CargoHaul.Engine.Rendering;

/// <summary>An RGBA picture made in code or loaded from a file; the window backend uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major from the top-left.</summary>
    public Color[] Pixels { get; }

    /// <summary>Repeat (tile) beyond 0..1 texture coordinates, else clamp.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Nearest-pixel sampling (crisp pixel art, UI icons).</summary>
    public bool PointFilter { get; set; }

    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    /// <summary>Call after changing pixels.</summary>
    public void Apply() => Version++;

    public static Texture2D Solid(string name, Color c)
    {
        var t = new Texture2D(name, 1, 1);
        t.Pixels[0] = c;
        return t;
    }

    public override string ToString() => Name;
}
