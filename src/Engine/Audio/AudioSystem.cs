namespace CargoHaul.Engine.Audio;

/// <summary>All audio sources of an engine and the global pause; the window backend mixes what is audible.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<(AudioSource Source, Audio.AudioClip Clip)> _oneShots = new();

    /// <summary>The global pause: while set, no source is heard (their places are kept).</summary>
    public bool Paused { get; set; }

    private float _master = 1f, _music = 1f, _effects = 1f;

    /// <summary>The player's master volume, 0 to 1 (clamped; not a number reads as 1).</summary>
    public float MasterVolume { get => _master; set => _master = Level(value); }

    /// <summary>The player's music volume, 0 to 1.</summary>
    public float MusicVolume { get => _music; set => _music = Level(value); }

    /// <summary>The player's effects volume (engine, horns, stands), 0 to 1.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Level(value); }

    /// <summary>The player's mute: every source plays on in silence. Apart from <see cref="Paused"/>, which holds them.</summary>
    public bool Muted { get; set; }

    /// <summary>What a source's own volume is multiplied by on a channel, 0 to 1.</summary>
    public float Gain(AudioChannel channel) => Muted ? 0f : _master * (channel == AudioChannel.Music ? _music : _effects);

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>One-shot sounds started since the backend last took them.</summary>
    public List<(AudioSource Source, AudioClip Clip)> PendingOneShots => _oneShots;

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void PlayOneShot(AudioSource s, AudioClip clip)
    {
        if (!Paused && !s.Mute && Gain(s.Channel) > 0f) _oneShots.Add((s, clip));
    }

    internal void Advance(float unscaledSeconds)
    {
        if (Paused) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledSeconds);
    }
}
