using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Records;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.Tests.Autopilot;

namespace CargoHaul.Game.Tests.Records;

/// <summary>A finished level counts its attempt and win, and shows the record on its panels.</summary>
public sealed class LevelRecordTests
{
    [Fact]
    public void Finishing_a_level_records_the_time_from_Drive_and_shows_it_as_a_new_best_on_the_complete_panel()
    {
        var run = new LevelRun(2);
        var book = RecordBook.Current!;
        run.Engine.RunFrame(1f / 60f);
        run.Engine.RunFrame(1f / 60f);
        var description = GameManager.instance!.levelDescriptionPanel.FindDescendant("Record")!.GetComponent<Text>()!;
        // No record and no earlier run yet: only the driver's par is shown, not this run as a lost attempt.
        Assert.Equal("Par " + RecordText.Clock(ParTimes.Current.For(2)!.Value), description.Value);

        Assert.Equal("complete", run.RunToOutcome());

        var record = book.For(2);
        Assert.Equal(1, record.Attempts);
        Assert.Equal(1, record.Wins);
        int limit = TimerScript.LimitFor(2)!.Value;
        // The clock ran on for the few seconds of the closing overlay before the panel showed its time left.
        Assert.InRange(record.BestSeconds!.Value, limit - run.Tracker.TimeLeft!.Value - 6, limit - run.Tracker.TimeLeft!.Value);
        var line = GameManager.instance!.levelCompletePanel.FindDescendant("Record")!.GetComponent<Text>()!.Value;
        Assert.StartsWith("New best: " + RecordText.Clock(record.BestSeconds.Value), line);
        Assert.EndsWith(Medals.Name(Medals.For(record.BestSeconds.Value, limit)) + " medal", line);
    }

    // The par table is written by a run of the driver; a level whose route changed without a new table would show
    // the player a par the driver no longer makes.
    [Fact]
    public void Level_1s_description_shows_the_par_the_built_in_driver_makes_on_it()
    {
        var run = new LevelRun(1);
        run.Engine.RunFrame(1f / 60f);
        run.Engine.RunFrame(1f / 60f);
        double par = ParTimes.Current.For(1)!.Value;
        var description = GameManager.instance!.levelDescriptionPanel.FindDescendant("Record")!.GetComponent<Text>()!;
        Assert.Equal("Par " + RecordText.Clock(par), description.Value);

        Assert.Equal("complete", run.RunToOutcome());
        double driven = run.Engine.FindObjectOfType<LevelRecordKeeper>()!.Finish!.Value.Seconds;
        Assert.InRange(driven, par - 0.5, par + 0.5);
    }

    [Fact]
    public void Every_level_has_a_par_time_inside_its_limit()
    {
        var par = ParTimes.Load(GameContent.Current.ContentDir);
        for (int level = 1; level <= 30; level++)
            Assert.InRange(par.For(level) ?? -1, 1, TimerScript.LimitFor(level)!.Value);
    }
}
