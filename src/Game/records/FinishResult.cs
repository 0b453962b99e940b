using CargoHaul.Game.Gameplay;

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
        Span<char> text = stackalloc char[DescribeLength];
        return new string(text[..Describe(text)]);
    }

    /// <summary>Room the line needs in <see cref="Describe(Span{char})"/>.</summary>
    public const int DescribeLength = 96;

    /// <summary>
    /// <see cref="Describe()"/> written into <paramref name="into"/> (at least <see cref="DescribeLength"/> long), so the
    /// finish can show it without making a string; returns the length.
    /// </summary>
    public int Describe(Span<char> into)
    {
        Span<char> time = stackalloc char[NumberText.DurationLength];
        time = time[..NumberText.WriteDuration(time, Seconds)];
        if (NewBest && PreviousBest is { } before)
        {
            double gain = before - Seconds;
            Span<char> by = stackalloc char[NumberText.DurationLength + 2];
            int byLength = NumberText.WriteDuration(by, gain);
            // Under a second the clock would read "0:00 faster": say the tenths (or hundredths) instead.
            if (by[..byLength].SequenceEqual("0:00"))
            {
                if (gain < 0.005) return Put(into, Put(into, 0, "New best: "), time);
                gain.TryFormat(by, out byLength, gain < 0.1 ? "0.00" : "0.0", System.Globalization.CultureInfo.InvariantCulture);
                by[byLength++] = ' ';
                by[byLength++] = 's';
            }
            int n = Put(into, Put(into, 0, "New best: "), time);
            return Put(into, Put(into, Put(into, n, ", "), by[..byLength]), " faster than before");
        }
        if (NewBest) return Put(into, Put(into, 0, "New best: "), time);
        if (PreviousBest is not { } best) return Put(into, Put(into, 0, "Time "), time);
        Span<char> bestText = stackalloc char[NumberText.DurationLength];
        int at = Put(into, Put(into, Put(into, 0, "Time "), time), ", best ");
        return Put(into, at, bestText[..NumberText.WriteDuration(bestText, best)]);
    }

    private static int Put(Span<char> into, int at, ReadOnlySpan<char> part)
    {
        part.CopyTo(into[at..]);
        return at + part.Length;
    }
}
