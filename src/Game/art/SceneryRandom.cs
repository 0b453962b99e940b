namespace CargoHaul.Game.Art;

/// <summary>A small seeded random sequence (SplitMix64) whose values do not depend on the runtime's own generator.</summary>
internal struct SceneryRandom
{
    private ulong _state;

    public SceneryRandom(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15ul + 0x632BE59BD9B4E019ul;

    public ulong NextBits()
    {
        unchecked
        {
            ulong z = _state += 0x9E3779B97F4A7C15ul;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
            return z ^ (z >> 31);
        }
    }

    /// <summary>[0, 1).</summary>
    public float Next() => (NextBits() >> 40) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>[0, count).</summary>
    public int Index(int count) => (int)(Next() * count) % count;
}
