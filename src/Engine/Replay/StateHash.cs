using System.Numerics;

namespace CargoHaul.Engine.Replay;

/// <summary>A 64-bit FNV-1a hash over the exact bits of the values fed to it: equal only when every bit is equal.</summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(uint bits)
    {
        if (!_started) { _value = Offset; _started = true; }
        for (int i = 0; i < 4; i++)
        {
            _value ^= (byte)(bits >> (i * 8));
            _value *= Prime;
        }
    }

    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }
}
