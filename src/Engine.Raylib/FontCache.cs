/*
 * Supplies UI text with a font for each requested pixel size, and the size to draw it at. The
 * constructor picks one font file, asking fontconfig first and then trying known paths, and that
 * choice holds for the object's life. Get then rasterises the file once per whole pixel size and
 * keeps the result until Dispose. Loading and unloading touch textures, so both need the window's
 * graphics context to be open.
 */
using System.Diagnostics;
using CargoHaul.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// A system sans-serif font rasterised at each pixel size the UI asks for, so text is crisp at every size.
/// Without a font file the window library's built-in pixel font is scaled instead.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 160;
    /// <summary>
    /// Each cached size holds its own glyph texture, so this bounds the graphics memory used when
    /// the UI scales through many sizes.
    /// </summary>
    private const int MaxCachedSizes = 40;

    private static readonly string[] FallbackPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    private readonly Dictionary<int, Rl.Font> _sizes = new();
    private readonly int[] _codepoints = BuildCodepoints();
    private readonly string? _path;

    public FontCache(Log log)
    {
        _path = FindFont();
        if (_path == null) log.Error("No TrueType font found (looked for a sans font and DejaVu Sans); UI text uses the built-in pixel font.");
    }

    /// <summary>The font file in use, or null for the built-in one.</summary>
    public string? Path => _path;

    /// <summary>The font for a pixel size, and the size to draw it at.</summary>
    public Rl.Font Get(float pixelSize, out float drawSize)
    {
        // Rounding makes near sizes share one entry: 13.8 and 14.2 both give 14, while 3 is raised
        // to 6 and 200 lowered to 160.
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        drawSize = size;
        if (_path == null)
        {
            // The built-in font is scaled rather than rasterised per size, so the fraction is kept
            // and only sizes below 1 are raised.
            drawSize = Math.Max(pixelSize, 1f);
            return Rl.Raylib.GetFontDefault();
        }
        if (_sizes.TryGetValue(size, out var font)) return font;
        // With the cache full nothing is evicted; the closest cached font is returned while
        // drawSize stays at the asked size, so text keeps its size but is scaled.
        if (_sizes.Count >= MaxCachedSizes) return Nearest(size);
        font = Rl.Raylib.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            drawSize = Math.Max(pixelSize, 1f);
            return Rl.Raylib.GetFontDefault();
        }
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        _sizes.Add(size, font);
        return font;
    }

    /// <summary>
    /// Needs at least one cached size, which holds because Get calls it only when the cache is
    /// full. On a tie the size met first wins.
    /// </summary>
    private Rl.Font Nearest(int size)
    {
        int best = -1;
        foreach (var s in _sizes.Keys)
            if (best < 0 || Math.Abs(s - size) < Math.Abs(best - size)) best = s;
        return _sizes[best];
    }

    private static string? FindFont()
    {
        foreach (var pattern in new[] { "sans-serif", "DejaVu Sans" })
        {
            var p = AskFontConfig(pattern);
            // fc-match answers with its best substitute even when the pattern has no exact match,
            // so the file must exist and have an accepted extension.
            if (p != null && File.Exists(p) && (p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || p.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return p;
        }
        foreach (var p in FallbackPaths)
            if (File.Exists(p)) return p;
        return null;
    }

    private static string? AskFontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Win32Exception is what Process.Start throws when fc-match is not installed; null
            // sends FindFont on to its next choice.
            return null;
        }
    }

    /// <summary>
    /// Only these characters get glyphs: 32 to 126, 160 to 383 (accented Latin), and some
    /// punctuation, arrows and symbols. New UI symbols must be added here.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _sizes.Values) Rl.Raylib.UnloadFont(f);
        _sizes.Clear();
    }
}
