namespace CargoHaul.Engine.Rendering;

/// <summary>An RGBA picture made in code or loaded from a file; the window backend uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    private readonly object _paintLock = new();
    private Action<Texture2D>? _painter;
    private Color[]? _pixels;
    private volatile int _paintingThread;

    public Texture2D(string name, int width, int height) : this(name, width, height, paintLater: false) { }

    private Texture2D(string name, int width, int height, bool paintLater)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Name = name;
        Width = width;
        Height = height;
        // A picture painted later gets its pixels when it is painted.
        if (!paintLater) _pixels = new Color[width * height];
    }

    /// <summary>
    /// A picture painted by <paramref name="painter"/> the first time its pixels are read, so a run that never draws
    /// it (headless) never pays for it. The painter fills <see cref="Pixels"/>; it may run on any thread.
    /// </summary>
    public Texture2D(string name, int width, int height, Action<Texture2D> painter) : this(name, width, height, paintLater: true)
    {
        _painter = painter ?? throw new ArgumentNullException(nameof(painter));
        Generator = painter;
    }

    /// <summary>The painter this picture was made with (kept after it ran, to name its inputs), or null.</summary>
    internal Action<Texture2D>? Generator { get; }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major from the top-left. Reading it paints a picture made with a painter first.</summary>
    public Color[] Pixels
    {
        get
        {
            // The painter itself reads Pixels on its thread: it gets the array it is filling.
            if (Volatile.Read(ref _painter) != null && _paintingThread != Environment.CurrentManagedThreadId) Paint();
            return _pixels!;
        }
    }

    /// <summary>Whether the pixels exist yet (always, unless a painter has still to run).</summary>
    public bool IsPainted => Volatile.Read(ref _painter) == null;

    /// <summary>Runs the painter now if it has not run; another thread asking meanwhile waits for it.</summary>
    public void Paint()
    {
        lock (_paintLock)
        {
            if (_painter == null) return;
            _pixels = new Color[Width * Height];
            _paintingThread = Environment.CurrentManagedThreadId;
            try
            {
                _painter(this);
            }
            finally
            {
                _paintingThread = 0;
            }
            Volatile.Write(ref _painter, null);
        }
    }

    /// <summary>
    /// Takes pixels painted earlier by the same painter (a kept copy) instead of running it; false when the picture
    /// was painted meanwhile or <paramref name="pixels"/> has the wrong size, and then nothing changes.
    /// </summary>
    internal bool PaintFrom(Color[] pixels)
    {
        if (pixels.Length != Width * Height) return false;
        lock (_paintLock)
        {
            if (_painter == null) return false;
            _pixels = pixels;
            Volatile.Write(ref _painter, null);
        }
        Apply();
        return true;
    }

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
