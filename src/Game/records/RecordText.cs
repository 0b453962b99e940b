using CargoHaul.Game.Gameplay;

namespace CargoHaul.Game.Records;

/// <summary>Record times as the game's texts write durations ("m:ss").</summary>
public static class RecordText
{
    /// <summary>"m:ss" of <paramref name="seconds"/>, rounded as the timer rounds.</summary>
    public static string Clock(double seconds) => NumberText.Duration(seconds);

    /// <summary>The description panel's record line; "" when the level has neither a record nor a par time.</summary>
    public static string Summary(LevelRecord? record, double? par, int limit)
    {
        var parts = new List<string>(3);
        if (record?.BestSeconds is { } best)
        {
            var medal = Medals.Name(Medals.For(best, limit));
            parts.Add($"Best {Clock(best)}" + (medal.Length > 0 ? $" ({medal})" : ""));
        }
        if (par is { } p) parts.Add($"Par {Clock(p)}");
        if (record is { Attempts: > 0 }) parts.Add($"{record.Wins} of {record.Attempts} won");
        return string.Join("   ", parts);
    }
}
