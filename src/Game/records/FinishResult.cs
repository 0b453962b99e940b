namespace CargoHaul.Game.Records;

/// <summary>How one finish compares with the record it met.</summary>
/// <param name="Seconds">This run's time, seconds from Drive! to the finish.</param>
/// <param name="PreviousBest">The best time before this run; null when this was the first win.</param>
/// <param name="NewBest">True when this run set the record.</param>
public readonly record struct FinishResult(double Seconds, double? PreviousBest, bool NewBest)
{
    /// <summary>The complete panel's line, e.g. "New best: 2:41, 0:12 faster than before".</summary>
    public string Describe()
    {
        string time = RecordText.Clock(Seconds);
        if (NewBest && PreviousBest is { } before)
        {
            double gain = before - Seconds;
            string by = RecordText.Clock(gain);
            // Under a second the clock would read "0:00 faster": say the tenths (or hundredths) instead.
            if (by == RecordText.Clock(0))
            {
                if (gain < 0.005) return $"New best: {time}";
                by = gain.ToString(gain < 0.1 ? "0.00" : "0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
            }
            return $"New best: {time}, {by} faster than before";
        }
        if (NewBest) return $"New best: {time}";
        return PreviousBest is { } best ? $"Time {time}, best {RecordText.Clock(best)}" : $"Time {time}";
    }
}
