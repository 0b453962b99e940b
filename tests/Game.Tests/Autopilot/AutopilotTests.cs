namespace CargoHaul.Game.Tests.Autopilot;

[Collection(StaticsCollection.Name)]
public sealed class AutopilotTests
{
    [Theory]
    [InlineData(1, 1, "levels")]
    [InlineData(2, 1, "levels")]
    [InlineData(16, 2, "levels2")]
    public void The_driver_completes_the_level_and_the_progress_is_saved(int level, int mode, string progressKey)
    {
        var run = new LevelRun(level);
        Assert.Equal("complete", run.RunToOutcome());
        var s = run.Engine.Settings;
        Assert.True(run.Tracker.TimeLeft > 0, $"time left {run.Tracker.TimeLeft}");
        Assert.Equal(level, s.GetInt(progressKey));
        Assert.Equal(mode, s.GetInt("mode"));
        // A fresh install's 100 start cash and the level's 500, as when the level is picked in the menu.
        Assert.Equal(600, s.GetInt("TotalCash"));
        Assert.True(run.Tracker.DistanceMeters > 100);
        Assert.True(run.Engine.Log.Contains("TruckEnter"));
    }
}
