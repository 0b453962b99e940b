using System.Buffers.Binary;
using System.Runtime.InteropServices;
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Rendering;
using Color = CargoHaul.Engine.Rendering.Color;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// Pictures and sounds the game makes in code, kept on disk so a later run reads them instead of making them again.
/// They live in <c>art-v{FormatVersion}-{stamp}</c> under the cache folder, one file each, named by the generator's
/// key (<see cref="GeneratorKey"/>). A file is used only when its header names this format, this stamp and this key
/// and its contents match their checksum; anything else is made anew and written over. Writes go to a temporary
/// file renamed into place, so a reader sees an old file or a whole new one. A folder that cannot be written (read
/// only, disk full) just means nothing is kept: the game makes its art as it would without a cache.
/// May be used from several threads at once.
/// </summary>
public sealed class ArtCache
{
    /// <summary>Raised whenever the file layout or what a key covers changes, so old files are never read.</summary>
    public const int FormatVersion = 1;

    /// <summary>Pictures smaller than this many pixels are quicker to paint than to read.</summary>
    public const int MinPixels = 64 * 64;

    private const uint Magic = 0x54524843; // "CHRT" little-endian
    private const int HeaderBytes = 40;
    private const byte KindPicture = 1, KindSound = 2;

    private readonly Log? _log;
    private readonly ulong _stamp;
    private volatile bool _writable = true;
    private int _made, _read;

    /// <param name="root">The cache folder (the data directory's <c>cache</c>).</param>
    /// <param name="stamp">Names the build whose generators made the files (see <see cref="BuildStamp"/>).</param>
    public ArtCache(string root, string stamp, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(stamp);
        _log = log;
        _stamp = StableHash(stamp);
        Root = Path.GetFullPath(root);
        Directory = Path.Combine(Root, $"art-v{FormatVersion}-{_stamp:x16}");
    }

    public string Root { get; }

    /// <summary>This build's folder of kept art.</summary>
    public string Directory { get; }

    /// <summary>Pictures and sounds made by their generators (not read from disk) since this cache was opened.</summary>
    public int Made => Volatile.Read(ref _made);

    /// <summary>Pictures and sounds read from disk since this cache was opened.</summary>
    public int Read => Volatile.Read(ref _read);

    /// <summary>A stamp naming the build of the given assemblies: any change to their code makes a new one.</summary>
    public static string BuildStamp(params System.Reflection.Assembly[] assemblies)
    {
        var parts = new string[assemblies.Length];
        for (int i = 0; i < assemblies.Length; i++) parts[i] = assemblies[i].ManifestModule.ModuleVersionId.ToString("N");
        return string.Join("+", parts);
    }

    /// <summary>
    /// Paints <paramref name="texture"/> if it is not painted yet: from its kept copy when there is a good one, else
    /// by its painter, keeping the result.
    /// </summary>
    public void Paint(Texture2D texture)
    {
        if (texture.IsPainted) return;
        var gen = texture.Generator;
        ulong? key = gen != null && texture.Width * texture.Height >= MinPixels
            ? GeneratorKey.Of(gen, [KindPicture, texture.Width, texture.Height]) : null;
        if (key == null)
        {
            texture.Paint();
            return;
        }
        var path = FileFor(texture.Name, key.Value);
        var pixels = new Color[texture.Width * texture.Height];
        if (TryRead(path, KindPicture, key.Value, MemoryMarshal.AsBytes(pixels.AsSpan())) && texture.PaintFrom(pixels))
        {
            Interlocked.Increment(ref _read);
            return;
        }
        texture.Paint();
        Interlocked.Increment(ref _made);
        Write(path, KindPicture, key.Value, MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
    }

    /// <summary>Makes <paramref name="clip"/>'s samples if they are not made yet: from the kept copy when there is a good one, else by its synthesiser.</summary>
    public void Make(AudioClip clip)
    {
        if (clip.IsMade) return;
        var gen = clip.Generator;
        ulong? key = gen != null ? GeneratorKey.Of(gen, [KindSound, clip.SampleCount, clip.SampleRate]) : null;
        if (key == null)
        {
            clip.Make();
            return;
        }
        var path = FileFor(clip.Name, key.Value);
        var samples = new float[clip.SampleCount];
        if (TryRead(path, KindSound, key.Value, MemoryMarshal.AsBytes(samples.AsSpan())) && clip.MakeFrom(samples))
        {
            Interlocked.Increment(ref _read);
            return;
        }
        clip.Make();
        Interlocked.Increment(ref _made);
        Write(path, KindSound, key.Value, MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
    }

    /// <summary>Removes the folders of other formats and builds (best effort: one in use elsewhere stays).</summary>
    public void RemoveOldFolders()
    {
        try
        {
            if (!System.IO.Directory.Exists(Root)) return;
            foreach (var dir in System.IO.Directory.EnumerateDirectories(Root, "art-v*"))
                if (!string.Equals(Path.GetFullPath(dir), Directory, StringComparison.Ordinal) && FileProbe.KindOf(dir) == FileKind.Directory)
                    System.IO.Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Info($"Old art caches were not all removed: {e.Message}");
        }
    }

    internal string FileFor(string name, ulong key)
    {
        Span<char> safe = stackalloc char[Math.Min(name.Length, 40)];
        for (int i = 0; i < safe.Length; i++)
        {
            char c = name[i];
            safe[i] = char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_';
        }
        return Path.Combine(Directory, $"{safe}-{key:x16}.bin");
    }

    // Fills the payload from the file; false for a missing, foreign, stale, short or damaged one.
    private bool TryRead(string path, byte kind, ulong key, Span<byte> payload)
    {
        try
        {
            if (FileProbe.KindOf(path) != FileKind.Regular) return false;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            int payloadBytes = payload.Length;
            if (f.Length != HeaderBytes + payloadBytes) return false;
            Span<byte> h = stackalloc byte[HeaderBytes];
            f.ReadExactly(h);
            if (BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic ||
                BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != FormatVersion ||
                h[8] != kind ||
                BinaryPrimitives.ReadUInt64LittleEndian(h[12..]) != _stamp ||
                BinaryPrimitives.ReadUInt64LittleEndian(h[20..]) != key ||
                BinaryPrimitives.ReadInt32LittleEndian(h[28..]) != payloadBytes)
                return false;
            f.ReadExactly(payload);
            return BinaryPrimitives.ReadUInt32LittleEndian(h[32..]) == Checksum(payload);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Write(string path, byte kind, ulong key, ReadOnlySpan<byte> payload)
    {
        if (!_writable) return;
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}{AtomicFile.TempSuffix}";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            Span<byte> h = stackalloc byte[HeaderBytes];
            h.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(h[4..], FormatVersion);
            h[8] = kind;
            BinaryPrimitives.WriteUInt64LittleEndian(h[12..], _stamp);
            BinaryPrimitives.WriteUInt64LittleEndian(h[20..], key);
            BinaryPrimitives.WriteInt32LittleEndian(h[28..], payload.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(h[32..], Checksum(payload));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(h);
                f.Write(payload);
            }
            // A cache needs no flush to the disk: a file cut short by a crash fails its checksum and is made again.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log?.Info($"Generated art is not kept between runs ({Directory}: {e.Message}); it is made at each start instead.");
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    // FNV-1a over 32-bit words, plus the tail bytes: quick enough for a few megabytes and catches cut or damaged files.
    internal static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        var words = MemoryMarshal.Cast<byte, uint>(data);
        for (int i = 0; i < words.Length; i++) h = (h ^ words[i]) * 16777619;
        for (int i = words.Length * 4; i < data.Length; i++) h = (h ^ data[i]) * 16777619;
        return h;
    }

    private static ulong StableHash(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s) h = (h ^ c) * 1099511628211UL;
        return h;
    }
}
