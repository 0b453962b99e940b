using CargoHaul.Game.Gameplay;

namespace CargoHaul.App.Tests.Autopilot;

/// <summary>
/// A driver held to a person's limits (on/off keys, 250 ms reactions, one key change per 100 ms, 60 m of road in
/// view, a cautious speed) wins every level with time to spare: the levels are winnable by a careful person.
/// All 30 levels start together in child processes; each case waits for its own.
/// </summary>
public sealed class HumanDriverLevelsTests : IClassFixture<HumanDriverLevelsTests.Runs>
{
    private readonly Runs _runs;
    private readonly ITestOutputHelper _out;

    public HumanDriverLevelsTests(Runs runs, ITestOutputHelper output)
    {
        _runs = runs;
        _out = output;
    }

    public static IEnumerable<object[]> Levels => Enumerable.Range(1, 30).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task The_human_like_driver_finishes_the_level_with_15_percent_of_its_time_left_and_the_load_on(int level)
    {
        var run = await _runs.All[level];
        int limit = TimerScript.LimitFor(level)!.Value;
        _out.WriteLine($"level {level}: {run.Outcome}, {run.TimeLeft:0.0} s of {limit} s left ({run.TimeLeft / limit:P0})");
        Assert.True(run.ExitCode == 0, $"level {level}: exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal("complete", run.Outcome);
        Assert.True(run.TimeLeft >= limit * 0.15f, $"level {level}: {run.TimeLeft:0.0} s of {limit} s left");
        Assert.False(run.LostLoad, $"level {level}: the load came off or the truck was put back");
    }

    /// <summary>The 30 runs, started when the class's first case runs.</summary>
    public sealed class Runs
    {
        internal readonly Dictionary<int, Task<LevelProcess>> All = LevelProcess.StartAll(
            Enumerable.Range(1, 30).Select(l => (l, l, new[] { "--driver", "human" }, (string?)null)));
    }
}
