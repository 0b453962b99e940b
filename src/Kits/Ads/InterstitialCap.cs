namespace CargoHaul.Kits.Ads;

/// <summary>
/// How often the network fills an interstitial. A request inside the cap gets no advert: the advert's can-show
/// answer is false and the network says why (<see cref="AdNetwork.InterstitialCapReason"/>). Play time is the
/// engine's unscaled clock (wall time in a window, frame time without one).
/// </summary>
public sealed record InterstitialCap
{
    /// <summary>
    /// The usual pacing for a desktop player: one per 10 minutes of play, none in the first 5 minutes nor before the
    /// first level, one at most between two levels, and none on the heels of a lost level.
    /// </summary>
    public static readonly InterstitialCap Default = new();

    /// <summary>Seconds of play from the close of one interstitial to the next one filled, 0 to 3600.</summary>
    public float MinSecondsBetween { get; init; } = 600f;

    /// <summary>Seconds of play at the start of a run in which none is filled, 0 to 3600.</summary>
    public float NoneInFirstSeconds { get; init; } = 300f;

    /// <summary>At most one between one <see cref="AdNetwork.NotifyLevelStarted"/> and the next (and before the first).</summary>
    public bool OnePerLevelGap { get; init; } = true;

    /// <summary>
    /// None until the first <see cref="AdNetwork.NotifyLevelStarted"/> of a run: a player who has not driven yet is
    /// not sent through an advert on the way to the first level.
    /// </summary>
    public bool NoneBeforeFirstLevel { get; init; } = true;

    /// <summary>
    /// None between <see cref="AdNetwork.NotifyLevelLost"/> and the next <see cref="AdNetwork.NotifyLevelStarted"/>:
    /// a player who has just crashed or run out of time goes straight to the retry, not through an advert.
    /// </summary>
    public bool NoneAfterLostLevel { get; init; } = true;

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting out of range.</summary>
    public void Validate()
    {
        if (!(MinSecondsBetween is >= 0 and <= 3600))
            throw new ArgumentException($"MinSecondsBetween must be 0 to 3600, not {MinSecondsBetween}.", nameof(MinSecondsBetween));
        if (!(NoneInFirstSeconds is >= 0 and <= 3600))
            throw new ArgumentException($"NoneInFirstSeconds must be 0 to 3600, not {NoneInFirstSeconds}.", nameof(NoneInFirstSeconds));
    }
}
