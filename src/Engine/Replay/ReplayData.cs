using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Replay;

/// <summary>
/// A recorded run: a header (format version, game build and the game's own fields such as the level and the
/// starting values), the frames (compressed) and a checksum of the simulated state after every
/// <see cref="ChecksumInterval"/> frames and after the last one.
/// </summary>
public sealed class ReplayData
{
    /// <summary>Version of the file layout; a file of another version is refused.</summary>
    public const int FormatVersion = 1;

    /// <summary>Frames between two checksums: one a second at 60 frames a second.</summary>
    public const int ChecksumInterval = 60;

    /// <summary>Largest file read: far above a long run, small enough that a wrong file cannot exhaust memory.</summary>
    public const int MaxFileBytes = 64 << 20;

    private static ReadOnlySpan<byte> Magic => "CHRP"u8;

    public ReplayData(string build, JsonObject header, byte[] frames, int frameCount, IReadOnlyList<(int Frame, ulong Hash)> checksums)
    {
        Build = build;
        Header = header;
        Frames = frames;
        FrameCount = frameCount;
        Checksums = checksums;
    }

    /// <summary>The build of the game that recorded the run.</summary>
    public string Build { get; }

    /// <summary>The game's fields: what it needs to start the same run, and how the run ended.</summary>
    public JsonObject Header { get; }

    /// <summary>The encoded frames, uncompressed.</summary>
    public byte[] Frames { get; }

    public int FrameCount { get; }

    /// <summary>Frame number (1 = the first recorded frame) and the state checksum after it, in frame order.</summary>
    public IReadOnlyList<(int Frame, ulong Hash)> Checksums { get; }

    /// <summary>The file's bytes: magic, format version, header, compressed frames, checksums.</summary>
    public byte[] ToBytes()
    {
        var head = new JsonObject { ["build"] = Build, ["game"] = Header.DeepClone() };
        var headBytes = JsonSerializer.SerializeToUtf8Bytes(head);
        using var compressed = new MemoryStream();
        using (var z = new DeflateStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(Frames);
        var b = new ByteBuffer(64 + headBytes.Length + (int)compressed.Length + Checksums.Count * 12);
        b.Bytes(Magic);
        b.U16(FormatVersion);
        b.U32((uint)headBytes.Length);
        b.Bytes(headBytes);
        b.U32((uint)FrameCount);
        b.U32((uint)Frames.Length);
        b.U32((uint)compressed.Length);
        b.Bytes(compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        b.U32((uint)Checksums.Count);
        foreach (var (frame, hash) in Checksums)
        {
            b.U32((uint)frame);
            b.U64(hash);
        }
        return b.Written.ToArray();
    }

    /// <summary>Writes the file by atomic replace.</summary>
    public void Write(string path) => AtomicFile.Write(path, ToBytes());

    /// <summary>
    /// Reads a replay file. Throws <see cref="ReplayFormatException"/> with a one-line reason for a file that is
    /// missing, not a regular file, unreadable, damaged, of another format version, or (when
    /// <paramref name="expectedBuild"/> is given) of another build. Only a regular file is ever opened.
    /// </summary>
    public static ReplayData Read(string path, string? expectedBuild)
    {
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing) throw new ReplayFormatException("there is no such file");
        if (kind != FileKind.Regular) throw new ReplayFormatException($"{FileProbe.Describe(kind)} stands there, not a replay file");
        if (new FileInfo(path).Length > MaxFileBytes) throw new ReplayFormatException("the file is too large to be a replay");
        var read = SavedFile.Read(path);
        if (read.Status != SavedFileStatus.Read) throw new ReplayFormatException(read.Problem);
        return Parse(read.Bytes, expectedBuild);
    }

    /// <summary>Reads a replay from its bytes; see <see cref="Read"/>.</summary>
    public static ReplayData Parse(ReadOnlySpan<byte> bytes, string? expectedBuild)
    {
        var r = new ByteReader(bytes);
        if (bytes.Length < 6 || !r.Bytes(4).SequenceEqual(Magic)) throw new ReplayFormatException("not a replay file");
        int version = r.U16();
        if (version != FormatVersion) throw new ReplayFormatException($"replay format {version}, this game plays format {FormatVersion}");
        int headLength = Count(r.U32(), bytes.Length);
        JsonObject head;
        try { head = JsonNode.Parse(r.Bytes(headLength).ToArray()) as JsonObject ?? throw new ReplayFormatException("damaged header"); }
        catch (JsonException) { throw new ReplayFormatException("damaged header"); }
        string build = head["build"] is JsonValue bv && bv.TryGetValue(out string? bs) ? bs : throw new ReplayFormatException("the header names no build");
        if (head["game"] is not JsonObject game) throw new ReplayFormatException("the header has no game fields");
        if (expectedBuild != null && build != expectedBuild)
            throw new ReplayFormatException($"recorded by game build {build}, this is build {expectedBuild}; runs replay exactly only on the build that recorded them");
        int frameCount = Count(r.U32(), int.MaxValue);
        int rawLength = Count(r.U32(), MaxFileBytes * 8);
        int compressedLength = Count(r.U32(), bytes.Length);
        var frames = new byte[rawLength];
        try
        {
            using var z = new DeflateStream(new MemoryStream(r.Bytes(compressedLength).ToArray()), CompressionMode.Decompress);
            z.ReadExactly(frames);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new ReplayFormatException("damaged frame data");
        }
        int checks = Count(r.U32(), bytes.Length / 12);
        var list = new List<(int, ulong)>(checks);
        int last = 0;
        for (int i = 0; i < checks; i++)
        {
            int frame = Count(r.U32(), frameCount);
            if (frame <= last) throw new ReplayFormatException("checksums out of order");
            last = frame;
            list.Add((frame, r.U64()));
        }
        return new ReplayData(build, game.DeepClone().AsObject(), frames, frameCount, list);
    }

    private static int Count(uint v, long max) => v <= max && v <= int.MaxValue ? (int)v : throw new ReplayFormatException("damaged file (a length is out of range)");

    /// <summary>A one-line description for logs.</summary>
    public override string ToString() => new StringBuilder().Append(FrameCount).Append(" frames, build ").Append(Build).ToString();
}
