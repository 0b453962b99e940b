namespace CargoHaul.Engine.Timing;

/// <summary>The engine's clocks. Scaled values follow <see cref="TimeScale"/>; unscaled ones follow the wall clock of the host.</summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Fixed physics step, seconds of scaled time.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>
    /// Most fixed steps one frame may run: a quarter second, the longest frame the host hands over, so a slow
    /// machine keeps real pace down to four frames a second. Beyond it the whole game clock slows down instead of
    /// spiralling.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 15;

    /// <summary>Multiplier of game time, any value &gt;= 0 (negative values are taken as 0).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds of scaled time since the engine started.</summary>
    public float Seconds => (float)SecondsPrecise;
    public double SecondsPrecise { get; internal set; }

    /// <summary>Seconds of unscaled time since the engine started.</summary>
    public double UnscaledSeconds { get; internal set; }

    /// <summary>Scaled seconds of this frame; inside FixedUpdate the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : ScaledFrameDelta;

    internal float ScaledFrameDelta { get; set; }

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Frames run so far; the first frame is frame 1.</summary>
    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
}
