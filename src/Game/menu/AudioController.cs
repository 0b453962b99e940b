using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>
/// Keeps the background music and every other sound muted or audible, every frame, from the saved switches
/// the saved <see cref="Progress.MusicAudible"/> and <see cref="Progress.SoundAudible"/> and the time scale: anything but a time scale of exactly 1 mutes both.
/// With the keys absent everything it governs stays muted. Put it on any object of a scene and set <see cref="BackGroundMusic"/>.
/// </summary>
public sealed class AudioController : Behaviour
{
    /// <summary>The music source, governed by <see cref="Progress.MusicAudible"/>.</summary>
    public AudioSource? BackGroundMusic;

    /// <summary>The active sound sources found at the last update (rebuilt on every update).</summary>
    public readonly List<AudioSource> Audios = new();

    protected override void Start() => checkAudio();

    protected override void Update() => checkAudio();

    /// <summary>Applies both switches.</summary>
    public void checkAudio()
    {
        bool running = Time.TimeScale == 1f;
        if (BackGroundMusic != null) BackGroundMusic.Mute = !(new Progress(Settings).MusicAudible && running);
        SetVolumeMute(!(new Progress(Settings).SoundAudible && running));
    }

    /// <summary>Mutes (true) or unmutes every active source of the loaded scenes but the music; inactive sources are left alone.</summary>
    public void SetVolumeMute(bool mute)
    {
        // Collected afresh each call, so sources activated since the last frame are included.
        Audios.Clear();
        var sources = Engine.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsDestroyed && s.GameObject.ActiveInHierarchy) Audios.Add(s);
        }
        for (int i = 0; i < Audios.Count; i++)
            if (Audios[i] != BackGroundMusic) Audios[i].Mute = mute;
    }
}
