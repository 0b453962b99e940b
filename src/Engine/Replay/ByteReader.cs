/*
 * Each read gets its bytes through Take, which checks the end and moves Position on, so reads must
 * follow the order and widths of the writes.
 */
using System.Buffers.Binary;

namespace CargoHaul.Engine.Replay;

/// <summary>Reads what <see cref="ByteBuffer"/> wrote; running past the end throws <see cref="ReplayFormatException"/>.</summary>
internal ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> _data;

    public ByteReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        Position = 0;
    }

    public int Position { get; private set; }

    private ReadOnlySpan<byte> Take(int n)
    {
        // The check comes before the move, so a failed read leaves Position where it was; taking
        // exactly the bytes left still passes.
        if (n < 0 || Position + n > _data.Length) throw new ReplayFormatException("the file ends early");
        var s = _data.Slice(Position, n);
        Position += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
}
