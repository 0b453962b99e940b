using Rl = Raylib_cs;
using Texture2D = CargoHaul.Engine.Rendering.Texture2D;

namespace CargoHaul.Engine.Raylib;

/// <summary>Uploads pictures on first use and again when their version changes; frees the ones no longer drawn.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Rl.Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private const int TextureMinFilter = 0x2801;
    private const int LinearMipNearest = 0x2701;

    // Room for a level's pictures, and spare entries for the ones that first show (or show again after being freed)
    // in the middle of a drive, a panel's pictures say: showing them then makes no garbage.
    private const int ReservedTextures = 512, SpareEntries = 64;
    private readonly Dictionary<Texture2D, Entry> _entries = new(ReservedTextures);
    private readonly List<Texture2D> _scratch = new(ReservedTextures);
    private readonly Stack<Entry> _free = MakeSpareEntries();

    private static Stack<Entry> MakeSpareEntries()
    {
        var spare = new Stack<Entry>(SpareEntries * 2);
        for (int i = 0; i < SpareEntries; i++) spare.Push(new Entry());
        return spare;
    }
    private readonly bool _mipmaps;
    private byte[] _rgba = Array.Empty<byte>();

    /// <param name="mipmaps">3D surfaces get mip levels (steadier and cheaper far away); UI pictures do not.</param>
    public GpuTextureCache(bool mipmaps) => _mipmaps = mipmaps;

    public int Count => _entries.Count;

    public Rl.Texture2D Get(Texture2D texture, long frame)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = _free.Count > 0 ? _free.Pop() : new Entry();
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
            _entries.Add(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            Fill(texture);
            fixed (byte* p = _rgba) Rl.Raylib.UpdateTexture(e.Gpu, p);
            if (e.Gpu.Mipmaps > 1) Rl.Raylib.GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    /// <summary>Frees textures not drawn since <paramref name="olderThan"/>.</summary>
    public void Sweep(long olderThan)
    {
        _scratch.Clear();
        foreach (var (t, e) in _entries)
            if (e.LastUsed < olderThan) _scratch.Add(t);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var e = _entries[_scratch[i]];
            Rl.Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(_scratch[i]);
            e.Gpu = default;
            _free.Push(e);
        }
        _scratch.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Rl.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }

    private Rl.Texture2D Upload(Texture2D t)
    {
        Fill(t);
        Rl.Texture2D gpu;
        fixed (byte* p = _rgba)
        {
            var img = new Rl.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            gpu = Rl.Raylib.LoadTextureFromImage(img);
        }
        bool mip = _mipmaps && !t.PointFilter && (t.Width > 1 || t.Height > 1);
        if (mip) Rl.Raylib.GenTextureMipmaps(ref gpu);
        Rl.Raylib.SetTextureFilter(gpu, t.PointFilter ? Rl.TextureFilter.Point : mip ? Rl.TextureFilter.Trilinear : Rl.TextureFilter.Bilinear);
        // Bilinear within the nearest mip level: blending two levels doubles the software renderer's texture reads
        // for a difference hard to see.
        if (mip) Rl.Rlgl.TextureParameters(gpu.Id, TextureMinFilter, LinearMipNearest);
        Rl.Raylib.SetTextureWrap(gpu, t.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return gpu;
    }

    private void Fill(Texture2D t)
    {
        int n = t.Width * t.Height * 4;
        if (_rgba.Length < n) _rgba = new byte[n];
        var px = t.Pixels;
        for (int i = 0, o = 0; i < px.Length; i++, o += 4)
        {
            var c = px[i];
            _rgba[o] = ToByte(c.R);
            _rgba[o + 1] = ToByte(c.G);
            _rgba[o + 2] = ToByte(c.B);
            _rgba[o + 3] = ToByte(c.A);
        }
    }

    internal static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
}
