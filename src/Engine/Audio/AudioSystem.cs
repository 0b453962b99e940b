namespace CargoHaul.Engine.Audio;

/// <summary>All audio sources of an engine and the global pause; the window backend mixes what is audible.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<(AudioSource Source, Audio.AudioClip Clip)> _oneShots = new();

    /// <summary>The global pause: while set, no source is heard (their places are kept).</summary>
    public bool Paused { get; set; }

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
        if (!Paused && !s.Mute) _oneShots.Add((s, clip));
    }

    internal void Advance(float unscaledSeconds)
    {
        if (Paused) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledSeconds);
    }
}
