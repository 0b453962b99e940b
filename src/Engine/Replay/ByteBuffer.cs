/*
 * Appends reserve their bytes through Take and fill them at once, while Patch overwrites a byte
 * already written, such as a frame's flags.
 */
using System.Buffers.Binary;

namespace CargoHaul.Engine.Replay;

/// <summary>A growable little-endian byte writer; it doubles its storage rarely, so steady writing allocates nothing.</summary>
internal sealed class ByteBuffer
{
    private byte[] _data;

    public ByteBuffer(int capacity) => _data = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current array, so take it after the last write: growth moves the data to a new
    /// array.
    /// </summary>
    public ReadOnlySpan<byte> Written => _data.AsSpan(0, Length);

    private Span<byte> Take(int n)
    {
        // With 15 of 16 bytes used, taking 4 needs 19 and grows to 32.
        if (Length + n > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, Length + n));
        var span = _data.AsSpan(Length, n);
        Length += n;
        return span;
    }

    public void Byte(byte v) => Take(1)[0] = v;
    public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Bytes(ReadOnlySpan<byte> v) => v.CopyTo(Take(v.Length));
    public void Patch(int at, byte v) => _data[at] = v;
    public void Clear() => Length = 0;
}
