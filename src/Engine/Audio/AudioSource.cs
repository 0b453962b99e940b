using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Audio;

/// <summary>Plays a clip. Its play position runs on unscaled time; the global pause silences it without losing its place.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>0 to 1.</summary>
    public float Volume { get; set; } = 1f;
    /// <summary>Playback speed multiplier, above 0 (engine sounds follow the revs with it).</summary>
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    /// <summary>The volume slider this source follows (effects unless it is music).</summary>
    public AudioChannel Channel { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Enabled { get; set; } = true;

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }
    /// <summary>Grows on every Play, so the backend can restart its voice.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = Clip != null;
        Position = 0;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip) => Engine.Audio.PlayOneShot(this, clip);

    /// <summary>True when this source would be heard now.</summary>
    public bool Audible => IsPlaying && !Mute && Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !Engine.Audio.Paused;

    /// <summary>The volume it is heard at now, 0 to 1: its own volume times the player's master and channel volumes.</summary>
    public float HeardVolume => Math.Clamp(float.IsFinite(Volume) ? Volume : 0f, 0f, 1f) * Engine.Audio.Gain(Channel);

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip == null) return;
        Position += seconds * Pitch;
        if (Position >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) Position %= Clip.Length;
            else Stop();
        }
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active && PlayOnAwake && !IsPlaying) Play();
        if (active) Engine.Audio.Register(this);
    }

    protected internal override void OnRemoved() => Engine.Audio.Unregister(this);
}
