namespace CargoHaul.Kits.Ads;

/// <summary>How the local advert network behaves: how fast and how often it answers, what fails, how long adverts run.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Time from a request (initialise, load) to its answer, milliseconds, 0 to 60000.</summary>
    public int LatencyMs { get; init; } = 350;

    /// <summary>Share of loads answered with an advert, 0 to 1; the others fail with "No fill.".</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Formats whose every load fails with "No fill.".</summary>
    public IReadOnlySet<AdFormat> FailingLoads { get; init; } = new HashSet<AdFormat>();

    /// <summary>Formats whose adverts load but fail to open when shown.</summary>
    public IReadOnlySet<AdFormat> FailingOpens { get; init; } = new HashSet<AdFormat>();

    /// <summary>Seconds before an interstitial offers its close button, 0 to 120.</summary>
    public float InterstitialCloseDelaySeconds { get; init; } = 5f;

    /// <summary>Length of a rewarded video, seconds, 0.1 to 120; the reward is granted only at its end.</summary>
    public float RewardedVideoSeconds { get; init; } = 15f;

    /// <summary>Length of a rewarded interstitial's video, seconds, 0.1 to 120.</summary>
    public float RewardedInterstitialVideoSeconds { get; init; } = 10f;

    /// <summary>The reward type the network reports.</summary>
    public string RewardType { get; init; } = "coins";

    /// <summary>The reward amount the network reports, 0 or more.</summary>
    public double RewardAmount { get; init; } = 10;

    /// <summary>Address the house adverts' call-to-action opens (http or https); none opens nothing.</summary>
    public string? ClickUrl { get; init; }

    /// <summary>
    /// Seconds after which a full-screen layer closes by itself, as if the player closed it; a video first plays to
    /// its end, so it grants its reward. None waits for the player. Runs without a player (headless, autopilot) set it so that an advert
    /// cannot hold the game for ever. 0.1 to 3600.
    /// </summary>
    public float? AutoCloseSeconds { get; init; }

    /// <summary>How often interstitials are filled; none fills every request.</summary>
    public InterstitialCap? InterstitialCap { get; init; }

    /// <summary>Seed of the fill-rate draws, for repeatable runs; none draws from the shared generator.</summary>
    public int? Seed { get; init; }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting out of range.</summary>
    public void Validate()
    {
        if (LatencyMs is < 0 or > 60000) throw new ArgumentException($"LatencyMs must be 0 to 60000, not {LatencyMs}.", nameof(LatencyMs));
        if (!(FillRate is >= 0 and <= 1)) throw new ArgumentException($"FillRate must be 0 to 1, not {FillRate}.", nameof(FillRate));
        if (!(InterstitialCloseDelaySeconds is >= 0 and <= 120))
            throw new ArgumentException($"InterstitialCloseDelaySeconds must be 0 to 120, not {InterstitialCloseDelaySeconds}.", nameof(InterstitialCloseDelaySeconds));
        if (!(RewardedVideoSeconds is >= 0.1f and <= 120))
            throw new ArgumentException($"RewardedVideoSeconds must be 0.1 to 120, not {RewardedVideoSeconds}.", nameof(RewardedVideoSeconds));
        if (!(RewardedInterstitialVideoSeconds is >= 0.1f and <= 120))
            throw new ArgumentException($"RewardedInterstitialVideoSeconds must be 0.1 to 120, not {RewardedInterstitialVideoSeconds}.", nameof(RewardedInterstitialVideoSeconds));
        if (AutoCloseSeconds is { } auto && !(auto is >= 0.1f and <= 3600))
            throw new ArgumentException($"AutoCloseSeconds must be 0.1 to 3600, not {auto}.", nameof(AutoCloseSeconds));
        if (string.IsNullOrWhiteSpace(RewardType)) throw new ArgumentException("RewardType must not be empty.", nameof(RewardType));
        if (!(RewardAmount >= 0) || double.IsInfinity(RewardAmount)) throw new ArgumentException($"RewardAmount must be 0 or more, not {RewardAmount}.", nameof(RewardAmount));
        InterstitialCap?.Validate();
        ArgumentNullException.ThrowIfNull(FailingLoads, nameof(FailingLoads));
        ArgumentNullException.ThrowIfNull(FailingOpens, nameof(FailingOpens));
    }
}
