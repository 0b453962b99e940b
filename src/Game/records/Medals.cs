namespace CargoHaul.Game.Records;

/// <summary>The medal rule: the share of the level's time limit a finished run used.</summary>
public static class Medals
{
    /// <summary>Largest share of the limit that still earns gold.</summary>
    public const double GoldShare = 0.6;

    /// <summary>Largest share of the limit that still earns silver.</summary>
    public const double SilverShare = 0.8;

    /// <summary>The medal of a run that finished after <paramref name="seconds"/> on a level of <paramref name="limitSeconds"/>.</summary>
    public static Medal For(double seconds, double limitSeconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0 || limitSeconds <= 0 || seconds > limitSeconds) return Medal.None;
        if (seconds <= limitSeconds * GoldShare) return Medal.Gold;
        if (seconds <= limitSeconds * SilverShare) return Medal.Silver;
        return Medal.Bronze;
    }

    /// <summary>"Gold", "Silver", "Bronze" or "" for none.</summary>
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "",
    };
}
