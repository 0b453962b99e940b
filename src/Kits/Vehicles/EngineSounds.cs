using CargoHaul.Engine.Audio;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The diesel's sounds, made from samples in code: a seamless running loop at idle pitch (played faster as the
/// revs rise) and the starter's crank that catches into a running engine. Made once and shared by every truck.
/// </summary>
public static class EngineSounds
{
    private const int SampleRate = 22050;
    private static readonly Lazy<AudioClip> LoopClip = new(MakeLoop);
    private static readonly Lazy<AudioClip> StartClip = new(MakeStart);

    /// <summary>One second of idling engine that loops without a click.</summary>
    public static AudioClip RunningLoop => LoopClip.Value;

    /// <summary>About 1.2 s: the starter cranks, then the engine catches.</summary>
    public static AudioClip Start => StartClip.Value;

    // Samples are made when first played: a run without sound never spends the time.
    private static AudioClip MakeLoop() => new("engine-running", SampleRate, SampleRate, LoopSamples);

    private static AudioClip MakeStart() => new("engine-start", (int)(SampleRate * 1.2f), SampleRate, StartSamples);

    private static float[] LoopSamples()
    {
        // Every partial is a whole number of hertz, so one second holds whole periods and wraps cleanly.
        var s = new float[SampleRate];
        var rng = new Random(7);
        float noiseLp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = CylinderFiring(t, 36f) * 0.55f + Rumble(t, 36f) * 0.35f;
            noiseLp += ((float)rng.NextDouble() * 2f - 1f - noiseLp) * 0.08f;
            s[i] += noiseLp * 0.25f * (0.6f + 0.4f * Pulse(t, 36f));
        }
        Normalize(s, 0.8f);
        return s;
    }

    private static float[] StartSamples()
    {
        int n = (int)(SampleRate * 1.2f);
        var s = new float[n];
        var rng = new Random(11);
        float noiseLp = 0f;
        double crankPhase = 0, firePhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // Starter whine with the compression strokes slowing it, then the engine fires and settles to idle.
            float crankAmp = t < 0.75f ? 1f : MathF.Max(0f, 1f - (t - 0.75f) / 0.15f);
            float crankRate = 9f + 3f * MathF.Min(1f, t / 0.5f);
            crankPhase += crankRate / SampleRate;
            float compression = 0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * crankPhase));
            float whine = MathF.Sin((float)(2 * Math.PI * (crankPhase * 38.0)));
            noiseLp += ((float)rng.NextDouble() * 2f - 1f - noiseLp) * 0.2f;
            float crank = (whine * 0.4f + noiseLp * 0.6f) * (0.3f + 0.7f * compression) * crankAmp;

            float fireAmp = t < 0.7f ? 0f : MathF.Min(1f, (t - 0.7f) / 0.1f);
            float fireHz = 36f + 40f * MathF.Max(0f, 1f - MathF.Abs(t - 0.9f) / 0.3f);
            firePhase += fireHz / SampleRate;
            float tf = (float)(firePhase / fireHz);
            float fire = (CylinderFiring(tf, fireHz) * 0.6f + Rumble(tf, fireHz) * 0.4f) * fireAmp;
            float fadeOut = t > 1.1f ? MathF.Max(0f, 1f - (t - 1.1f) / 0.1f) : 1f;
            s[i] = (crank * 0.7f + fire) * fadeOut;
        }
        Normalize(s, 0.85f);
        return s;
    }

    // Six cylinders firing: a sharp pulse train with the harmonics of a diesel's knock.
    private static float CylinderFiring(float t, float hz)
    {
        float sum = 0f;
        for (int h = 1; h <= 8; h++)
            sum += MathF.Sin(2f * MathF.PI * hz * h * t + h * 0.7f) / (h * 0.8f + 0.2f);
        return sum * 0.35f;
    }

    private static float Rumble(float t, float hz) =>
        MathF.Sin(2f * MathF.PI * hz * 0.5f * t) * 0.7f + MathF.Sin(2f * MathF.PI * hz * 1.5f * t + 1.3f) * 0.3f;

    private static float Pulse(float t, float hz)
    {
        float phase = t * hz - MathF.Floor(t * hz);
        return MathF.Exp(-phase * 6f);
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
