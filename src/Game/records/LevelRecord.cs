namespace CargoHaul.Game.Records;

/// <summary>What the player has done on one level so far.</summary>
public sealed class LevelRecord
{
    /// <summary>Fastest finish, seconds of game time from Drive! to the finish; null before the first win.</summary>
    public double? BestSeconds { get; set; }

    /// <summary>Day of the fastest finish, "yyyy-MM-dd" (local date); null before the first win.</summary>
    public string? BestDate { get; set; }

    /// <summary>Truck index of the fastest finish.</summary>
    public int BestTruck { get; set; }

    /// <summary>Replay file of the fastest finish inside replays/, when it was kept.</summary>
    public string? BestReplay { get; set; }

    /// <summary>Times the level was started.</summary>
    public int Attempts { get; set; }

    /// <summary>Times the level was finished inside the limit.</summary>
    public int Wins { get; set; }
}
