namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>
/// Every level can be finished from a fresh install: the driver completes each one well inside its limit, load
/// intact, and the finish is paid and saved as progress of the level's mode.
/// </summary>
public sealed class AllLevelsTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 30));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_driver_completes_the_level_with_a_quarter_of_its_time_left_the_load_on_and_the_progress_saved(int level)
    {
        var run = new LevelRun(level);
        Assert.Equal("complete", run.RunToOutcome());
        int limit = TimerScript.LimitFor(level)!.Value;
        Assert.True(run.Tracker.TimeLeft >= limit / 4f, $"level {level}: {run.Tracker.TimeLeft:0.0} s of {limit} s left");
        Assert.False(run.Engine.Log.Contains("other .Tag =="), $"level {level}: cargo touched the ground or water");
        Assert.False(run.Engine.Log.Contains("Enter in reset"), $"level {level}: the truck had to be respawned");
        Assert.True(run.Engine.Log.Contains("TruckEnter"), $"level {level}: the truck never entered the loading stand");
        Assert.True(run.Tracker.DistanceMeters > 100, $"level {level}: only {run.Tracker.DistanceMeters:0} m driven");

        // Summer levels are mode 1 and their progress key "levels"; winter levels mode 2 and "levels2".
        var saved = run.Engine.Settings;
        bool winter = level > 15;
        Assert.Equal(winter ? 2 : 1, saved.GetInt("mode"));
        Assert.Equal(level, saved.GetInt(winter ? "levels2" : "levels"));
        // A fresh install's 100 start cash and the level's 500, as when the level is picked in the menu.
        Assert.Equal(600, saved.GetInt("TotalCash"));

        // The par the level's panel shows is the driver's own time: a route changed without a new par table would
        // show the player a par nobody makes.
        double par = CargoHaul.Game.Records.ParTimes.Current.For(level)!.Value;
        double driven = run.Engine.FindObjectOfType<CargoHaul.Game.Records.LevelRecordKeeper>()!.Finish!.Value.Seconds;
        Assert.True(Math.Abs(driven - par) <= Math.Max(1.0, par * 0.01), $"level {level}: par {par:0.00} s, the driver took {driven:0.00} s");
    }
}
