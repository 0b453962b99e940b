namespace CargoHaul.Game.Scenes;

/// <summary>The game's music, made in code: a few looping tracks, built once per process and shared by every engine's scenes.</summary>
public static class SoundFactory
{
    private const int Rate = 22050;
    private static readonly Lazy<List<AudioClip>> Tracks = new(BuildTracks);

    /// <summary>The gameplay music tracks, in rotation order; read-only, since every engine shares them.</summary>
    public static IReadOnlyList<AudioClip> MusicTracks => Tracks.Value;

    private static List<AudioClip> BuildTracks() => new()
    {
        // Steady country drive in G: G, Em, C, D.
        Track("Open Road", 104, new[] { 55, 52, 48, 50 }, majorFlags: new[] { true, false, true, true }, swing: 0.0f, bright: 1.0f),
        // Brighter hill climb in A: A, F#m, D, E.
        Track("Hill Climb", 118, new[] { 57, 54, 50, 52 }, majorFlags: new[] { true, false, true, true }, swing: 0.12f, bright: 1.3f),
        // Calm evening haul in D minor: Dm, Bb, F, C.
        Track("Night Haul", 92, new[] { 50, 46, 53, 48 }, majorFlags: new[] { false, true, true, true }, swing: 0.0f, bright: 0.7f),
    };

    private static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Four chords, two bars each, looped twice: pad, bass, a plucked arpeggio and light drums.</summary>
    private static AudioClip Track(string name, int bpm, int[] roots, bool[] majorFlags, float swing, float bright)
    {
        float beat = 60f / bpm;
        int beatsPerChord = 8;
        int totalBeats = beatsPerChord * roots.Length * 2;
        int n = (int)(totalBeats * beat * Rate);
        // Made when first played: a run without sound never spends the time.
        return new AudioClip(name, n, Rate, () => Synthesize(name, beat, beatsPerChord, totalBeats, n, roots, majorFlags, swing, bright));
    }

    private static float[] Synthesize(string name, float beat, int beatsPerChord, int totalBeats, int n, int[] roots, bool[] majorFlags, float swing, float bright)
    {
        var s = new float[n];
        var rng = new Random(name.Length * 7919);
        for (int b = 0; b < totalBeats; b++)
        {
            int chord = b / beatsPerChord % roots.Length;
            int root = roots[chord];
            int third = root + (majorFlags[chord] ? 4 : 3);
            int fifth = root + 7;
            int start = (int)(b * beat * Rate);
            int len = (int)(beat * Rate);
            // Pad: a soft triad on every beat, overlapping into the next.
            AddTone(s, start, len * 2, new[] { Freq(root), Freq(third), Freq(fifth) }, 0.045f, attack: 0.25f, shape: 0);
            // Bass on beats 1 and 3 of each bar.
            if (b % 2 == 0) AddTone(s, start, (int)(len * 0.9f), new[] { Freq(root - 12) }, 0.16f, attack: 0.01f, shape: 1);
            // Arpeggio: two eighth notes per beat.
            int[] arp = { root + 12, third + 12, fifth + 12, third + 12 };
            for (int e = 0; e < 2; e++)
            {
                int off = (int)((e * 0.5f + (e == 1 ? swing : 0f)) * beat * Rate);
                AddTone(s, start + off, len / 2, new[] { Freq(arp[(b * 2 + e) % 4]) }, 0.05f * bright, attack: 0.005f, shape: 2);
            }
            // Kick on every beat, hat on the off-beats.
            AddKick(s, start, 0.22f);
            AddHat(s, start + len / 2, 0.03f, rng);
        }
        // Soft limiter so the sum never clips.
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(s[i] * 1.2f) * 0.8f;
        return s;
    }

    private static void AddTone(float[] s, int start, int len, float[] freqs, float amp, float attack, int shape)
    {
        int a = Math.Max(1, (int)(attack * Rate));
        for (int i = 0; i < len; i++)
        {
            int k = (start + i) % s.Length;
            float t = i / (float)Rate;
            float env = Math.Min(1f, i / (float)a) * MathF.Exp(-3f * i / len);
            float v = 0;
            foreach (var f in freqs)
            {
                float ph = t * f;
                v += shape switch
                {
                    1 => MathF.Sin(2 * MathF.PI * ph) + 0.3f * MathF.Sin(4 * MathF.PI * ph),
                    2 => 2f * MathF.Abs(2f * (ph - MathF.Floor(ph + 0.5f))) - 1f,
                    _ => MathF.Sin(2 * MathF.PI * ph),
                };
            }
            s[k] += v * amp * env;
        }
    }

    private static void AddKick(float[] s, int start, float amp)
    {
        int len = Rate / 6;
        float phase = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            phase += (50f + 90f * MathF.Exp(-t * 30f)) / Rate;
            s[(start + i) % s.Length] += MathF.Sin(2 * MathF.PI * phase) * amp * MathF.Exp(-t * 18f);
        }
    }

    private static void AddHat(float[] s, int start, float amp, Random rng)
    {
        int len = Rate / 25;
        for (int i = 0; i < len; i++)
            s[(start + i) % s.Length] += (float)(rng.NextDouble() * 2 - 1) * amp * MathF.Exp(-i / (float)len * 5f);
    }
}
