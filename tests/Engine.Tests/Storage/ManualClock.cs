/*
 * Drives timestamps and UTC time from two fields that Advance moves by the same step, so elapsed
 * time and dates agree; the fixed start makes runs repeatable.
 */
namespace CargoHaul.Engine.Tests.Storage;

/// <summary>A wall clock that moves only when the test says so.</summary>
public sealed class ManualClock : TimeProvider
{
    private long _ticks;
    private DateTimeOffset _now = new(2030, 5, 17, 14, 3, 9, TimeSpan.Zero);

    /// <summary>
    /// Must match the TimeSpan ticks that Advance adds: half a second is 5,000,000 of them.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => _ticks;
    public override DateTimeOffset GetUtcNow() => _now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(double seconds)
    {
        var step = TimeSpan.FromSeconds(seconds);
        _ticks += step.Ticks;
        _now += step;
    }
}
