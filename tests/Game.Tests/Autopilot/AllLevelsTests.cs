namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>Every level can be finished: the driver completes each one well inside its limit, load intact.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AllLevelsTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 30).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_driver_completes_the_level_with_a_quarter_of_its_time_left_and_the_load_on(int level)
    {
        var run = new LevelRun(level);
        Assert.Equal("complete", run.RunToOutcome());
        int limit = TimerScript.LimitFor(level)!.Value;
        Assert.True(run.Tracker.TimeLeft >= limit / 4f, $"level {level}: {run.Tracker.TimeLeft:0.0} s of {limit} s left");
        Assert.False(run.Engine.Log.Contains("other .Tag =="), $"level {level}: cargo touched the ground or water");
        Assert.False(run.Engine.Log.Contains("Enter in reset"), $"level {level}: the truck had to be respawned");
    }
}
