namespace CargoHaul.Game.Tests.Ads;

/// <summary>A wall clock that only moves when told, in UTC.</summary>
internal sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
