using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Plays the engine's audio sources on the sound device. Each source streams its clip (gapless loops, pitch and
/// volume changeable every frame); one-shots play on a few shared voices per clip. The global pause holds every
/// voice where it is. Without a device it does nothing.
/// </summary>
internal sealed unsafe class AudioMixer : IDisposable
{
    /// <summary>Frames per stream buffer (two are queued): about 93 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    private const int FramesPerBuffer = 4096;
    private const int OneShotVoicesPerClip = 4;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Rl.AudioStream Stream;
        public bool HasStream;
        public int StreamRate;
        public int Read;
        public int PlayCount = int.MinValue;
        public bool Playing;
        public bool Paused;
        public long Seen;
        public float Volume = -1;
        public float Pitch = -1;
    }

    private sealed class OneShotVoices
    {
        public Rl.Sound Sound;
        public readonly Rl.Sound[] Aliases = new Rl.Sound[OneShotVoicesPerClip];
        public int Next;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, OneShotVoices> _oneShots = new();
    private readonly List<AudioSource> _scratch = new();
    // Clips being synthesised (or read from the art cache) on worker threads; a stream starts once its clip is made.
    private readonly Dictionary<AudioClip, Task> _making = new();
    private readonly Storage.ArtCache? _art;
    private readonly Log _log;
    private readonly float[] _buffer = new float[FramesPerBuffer];
    private bool _pausedAll;
    private long _frame;

    public AudioMixer(bool open, Log log, Storage.ArtCache? art = null)
    {
        _log = log;
        _art = art;
        if (!open) return;
        Rl.Raylib.InitAudioDevice();
        if (!Rl.Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device opened: the game runs silent.");
            return;
        }
        Ready = true;
        Rl.Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
    }

    /// <summary>True when a device is open and sound is heard.</summary>
    public bool Ready { get; }
    public int ActiveVoices => _voices.Count;

    public void Update(AudioSystem audio)
    {
        if (!Ready)
        {
            // Silent runs still take the one-shots, or the list would grow for the whole session.
            audio.PendingOneShots.Clear();
            return;
        }
        _frame++;
        bool paused = audio.Paused;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++) UpdateSource(sources[i], paused);

        if (paused != _pausedAll)
        {
            _pausedAll = paused;
            foreach (var v in _oneShots.Values)
                for (int k = 0; k < OneShotVoicesPerClip; k++)
                {
                    if (paused && Rl.Raylib.IsSoundPlaying(v.Aliases[k])) Rl.Raylib.PauseSound(v.Aliases[k]);
                    else if (!paused) Rl.Raylib.ResumeSound(v.Aliases[k]);
                }
        }

        var shots = audio.PendingOneShots;
        if (!paused)
            for (int i = 0; i < shots.Count; i++) PlayOneShot(shots[i].Source, shots[i].Clip);
        shots.Clear();

        _scratch.Clear();
        foreach (var (s, v) in _voices)
            if (v.Seen != _frame) _scratch.Add(s);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Release(_voices[_scratch[i]]);
            _voices.Remove(_scratch[i]);
        }
        _scratch.Clear();
    }

    private void UpdateSource(AudioSource s, bool paused)
    {
        if (!_voices.TryGetValue(s, out var v))
        {
            v = new Voice();
            _voices.Add(s, v);
        }
        v.Seen = _frame;
        var clip = s.Clip;
        if (!ReferenceEquals(clip, v.Clip))
        {
            if (v.Playing) Rl.Raylib.StopAudioStream(v.Stream);
            v.Playing = v.Paused = false;
            v.Clip = clip;
        }
        bool restart = s.PlayCount != v.PlayCount;
        v.PlayCount = s.PlayCount;
        bool want = clip != null && IsMade(clip) && clip.Samples.Length > 0 && s.IsPlaying && !s.Mute && s.Enabled && !s.IsDestroyed && s.GameObject.ActiveInHierarchy;

        if (paused)
        {
            if (v.Playing && !v.Paused)
            {
                Rl.Raylib.PauseAudioStream(v.Stream);
                v.Paused = true;
            }
            return;
        }
        if (!want)
        {
            if (v.Playing) Rl.Raylib.StopAudioStream(v.Stream);
            v.Playing = v.Paused = false;
            return;
        }

        if (!v.HasStream || v.StreamRate != clip!.SampleRate)
        {
            if (v.HasStream) Rl.Raylib.UnloadAudioStream(v.Stream);
            v.Stream = Rl.Raylib.LoadAudioStream((uint)clip!.SampleRate, 32, 1);
            v.HasStream = true;
            v.StreamRate = clip.SampleRate;
            v.Playing = v.Paused = false;
            v.Volume = v.Pitch = -1;
        }

        // The player's volumes apply from this frame: a slider is heard as it moves.
        float volume = s.HeardVolume;
        float pitch = Math.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, 0.05f, 8f);
        if (volume != v.Volume) Rl.Raylib.SetAudioStreamVolume(v.Stream, v.Volume = volume);
        if (pitch != v.Pitch) Rl.Raylib.SetAudioStreamPitch(v.Stream, v.Pitch = pitch);

        if (v.Paused && !restart)
        {
            Rl.Raylib.ResumeAudioStream(v.Stream);
            v.Paused = false;
        }
        else if (!v.Playing || restart || v.Paused)
        {
            Rl.Raylib.StopAudioStream(v.Stream);
            // Start where the source says it is: 0 after Play, further on when it was muted or hidden meanwhile.
            int len = clip!.Samples.Length;
            v.Read = Math.Clamp((int)(s.Position * clip.SampleRate), 0, len);
            if (s.Loop) v.Read %= len;
            Feed(v, s.Loop);
            Rl.Raylib.PlayAudioStream(v.Stream);
            v.Playing = true;
            v.Paused = false;
        }
        Feed(v, s.Loop);
    }

    /// <summary>
    /// Whether the clip's samples are there; if not, they are made on a worker thread (all new clips at once) and the
    /// clip is heard from the first frame after, where its source has got to by then. A frame never waits for music.
    /// </summary>
    private bool IsMade(AudioClip clip)
    {
        if (clip.IsMade) return true;
        if (!_making.TryGetValue(clip, out var task))
        {
            var art = _art;
            _making.Add(clip, Task.Run(() =>
            {
                if (art != null) art.Make(clip);
                else clip.Make();
            }));
            return false;
        }
        if (!task.IsCompleted) return false;
        if (task.IsFaulted)
        {
            // Said once; the clip stays silent rather than failing every frame.
            _making[clip] = Task.FromCanceled(new CancellationToken(true));
            _log.Error($"The sound '{clip.Name}' could not be made: {task.Exception?.GetBaseException().Message}");
            return false;
        }
        if (task.IsCanceled) return false;
        _making.Remove(clip);
        return clip.IsMade;
    }

    private void MakeNow(AudioClip clip)
    {
        if (_art != null) _art.Make(clip);
        else clip.Make();
    }

    private void Feed(Voice v, bool loop)
    {
        var samples = v.Clip!.Samples;
        while (Rl.Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (int i = 0; i < FramesPerBuffer; i++)
            {
                if (v.Read >= samples.Length)
                {
                    if (loop) v.Read = 0;
                    else
                    {
                        _buffer[i] = 0;
                        continue;
                    }
                }
                _buffer[i] = samples[v.Read++];
            }
            fixed (float* p = _buffer) Rl.Raylib.UpdateAudioStream(v.Stream, p, FramesPerBuffer);
        }
    }

    private void PlayOneShot(AudioSource s, AudioClip clip)
    {
        // A short effect is heard now or never: it is made here (or read from the cache) rather than later.
        MakeNow(clip);
        if (clip.Samples.Length == 0 || s.IsDestroyed) return;
        if (!_oneShots.TryGetValue(clip, out var shots))
        {
            shots = new OneShotVoices();
            fixed (float* p = clip.Samples)
            {
                var wave = new Rl.Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
                shots.Sound = Rl.Raylib.LoadSoundFromWave(wave);
            }
            for (int k = 0; k < OneShotVoicesPerClip; k++) shots.Aliases[k] = Rl.Raylib.LoadSoundAlias(shots.Sound);
            _oneShots.Add(clip, shots);
        }
        var voice = shots.Aliases[shots.Next];
        shots.Next = (shots.Next + 1) % OneShotVoicesPerClip;
        Rl.Raylib.SetSoundVolume(voice, s.HeardVolume);
        Rl.Raylib.SetSoundPitch(voice, Math.Clamp(float.IsFinite(s.Pitch) ? s.Pitch : 1f, 0.05f, 8f));
        Rl.Raylib.PlaySound(voice);
    }

    private static void Release(Voice v)
    {
        if (!v.HasStream) return;
        Rl.Raylib.StopAudioStream(v.Stream);
        Rl.Raylib.UnloadAudioStream(v.Stream);
        v.HasStream = false;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var o in _oneShots.Values)
        {
            for (int k = 0; k < OneShotVoicesPerClip; k++) Rl.Raylib.UnloadSoundAlias(o.Aliases[k]);
            Rl.Raylib.UnloadSound(o.Sound);
        }
        _oneShots.Clear();
        Rl.Raylib.CloseAudioDevice();
    }
}
