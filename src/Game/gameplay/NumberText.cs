namespace CargoHaul.Game.Gameplay;

/// <summary>Labels for the HUD's numbers, made once and reused, so readouts that change every frame allocate nothing.</summary>
public static class NumberText
{
    private static readonly string[] Kmh = new string[301];
    private static readonly string[] Clock = new string[61 * 100];

    // All made with the first label (while the level builds), so a new second or speed never allocates mid-drive.
    static NumberText()
    {
        for (int k = 0; k < Kmh.Length; k++) Kmh[k] = k + " km/h";
        for (int m = 0; m < 100; m++)
            for (int sec = 0; sec <= 60; sec++) Clock[m * 61 + sec] = m + ":" + sec;
    }

    /// <summary>"N km/h" for 0 to 300.</summary>
    public static string Speed(int kmh)
    {
        kmh = Math.Clamp(kmh, 0, Kmh.Length - 1);
        return Kmh[kmh] ??= kmh + " km/h";
    }

    /// <summary>"m:s" for minutes 0 to 99 and seconds 0 to 60, as the level timer shows them.</summary>
    public static string Time(int minutes, int seconds)
    {
        if (minutes < 0 || minutes > 99 || seconds < 0 || seconds > 60) return minutes + ":" + seconds;
        int i = minutes * 61 + seconds;
        return Clock[i] ??= minutes + ":" + seconds;
    }

    /// <summary>
    /// "m:ss" of <paramref name="seconds"/> rounded as the timer rounds: how the game's own texts (time limits, par,
    /// best times) write a duration, so 300 s reads "5:00" and 181 s "3:01". The HUD timer keeps its "m:s".
    /// </summary>
    public static string Duration(double seconds)
    {
        Span<char> text = stackalloc char[DurationLength];
        return new string(text[..WriteDuration(text, seconds)]);
    }

    /// <summary>Room <see cref="WriteDuration"/> needs.</summary>
    public const int DurationLength = 16;

    /// <summary><see cref="Duration"/> written into <paramref name="into"/> (at least <see cref="DurationLength"/> long); returns the length.</summary>
    public static int WriteDuration(Span<char> into, double seconds)
    {
        var (m, s) = TimerScript.Split((float)Math.Max(0, double.IsFinite(seconds) ? seconds : 0));
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        m.TryFormat(into, out int n, default, invariant);
        into[n++] = ':';
        s.TryFormat(into[n..], out int k, "00", invariant);
        return n + k;
    }

    private const int DistanceSteps = 10_000;
    private static readonly string?[][] Distances = NewDistanceTable();

    private static string?[][] NewDistanceTable()
    {
        var table = new string?[4][];
        for (int k = 0; k < table.Length; k++) table[k] = new string?[DistanceSteps];
        return table;
    }

    /// <summary>
    /// Makes the marker's labels for 0 to <paramref name="maxMetres"/> metres (at most 9 999) while a level builds,
    /// so driving towards an objective never makes a new one.
    /// </summary>
    public static void PrepareDistances(int maxMetres)
    {
        int top = Math.Min(maxMetres, DistanceSteps - 1);
        for (int k = 0; k < Distances.Length; k++)
            for (int m = 0; m <= top; m++) Distance((ObjectiveKind)k, m);
    }

    /// <summary>"Checkpoint  167 m": the objective marker's label, made once per distance and kept.</summary>
    public static string Distance(ObjectiveKind kind, int metres)
    {
        string Make() => ObjectiveMarker.NameOf(kind) + "  " + metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        if ((uint)kind >= (uint)Distances.Length || (uint)metres >= DistanceSteps) return Make();
        return Distances[(int)kind][metres] ??= Make();
    }
}
