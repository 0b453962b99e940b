namespace CargoHaul.Engine.Audio;

/// <summary>Mono samples, -1 to 1, at a sample rate in Hz.</summary>
public sealed class AudioClip
{
    private readonly object _gate = new();
    private Func<float[]>? _synthesize;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples made by <paramref name="synthesize"/> the first time they are
    /// read, so a run without an audio device never makes them. The result must have exactly that many samples.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> synthesize)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount));
        ArgumentNullException.ThrowIfNull(synthesize);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _synthesize = synthesize;
        Generator = synthesize;
    }

    /// <summary>The synthesiser this clip was made with (kept after it ran, to name its inputs), or null.</summary>
    internal Func<float[]>? Generator { get; }

    /// <summary>Whether the samples exist yet (always, unless a synthesised clip has still to be made).</summary>
    public bool IsMade => Volatile.Read(ref _samples) != null;

    /// <summary>Makes a synthesised clip's samples now if they are not made; another thread asking meanwhile waits.</summary>
    public void Make() => _ = Samples;

    /// <summary>
    /// Takes samples made earlier by the same synthesiser (a kept copy) instead of running it; false when the clip
    /// was made meanwhile or <paramref name="samples"/> has the wrong length, and then nothing changes.
    /// </summary>
    internal bool MakeFrom(float[] samples)
    {
        if (samples.Length != SampleCount) return false;
        lock (_gate)
        {
            if (_samples != null) return false;
            Volatile.Write(ref _samples, samples);
            _synthesize = null;
        }
        return true;
    }

    public string Name { get; }

    /// <summary>The samples; reading them makes a synthesised clip's samples first.</summary>
    public float[] Samples
    {
        get
        {
            var made = Volatile.Read(ref _samples);
            if (made != null) return made;
            lock (_gate)
            {
                if (_samples != null) return _samples;
                var s = _synthesize!();
                if (s.Length != SampleCount)
                    throw new InvalidOperationException($"The clip '{Name}' was to have {SampleCount} samples but was made with {s.Length}.");
                Volatile.Write(ref _samples, s);
                _synthesize = null;
                return s;
            }
        }
    }

    /// <summary>Number of samples, known without making them.</summary>
    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    public override string ToString() => Name;
}
