namespace CargoHaul.App.Tests.Autopilot;

/// <summary>
/// The built-in driver wins whatever steering scheme the player saved: buttons, tilt (which reads as centred
/// with no pointer in the window) or the on-screen wheel.
/// </summary>
public sealed class SteeringSchemeAutopilotTests : IClassFixture<SteeringSchemeAutopilotTests.Runs>
{
    private readonly Runs _runs;

    public SteeringSchemeAutopilotTests(Runs runs) => _runs = runs;

    public static TheoryData<int, int> Cases => new() { { 0, 1 }, { 1, 1 }, { 2, 1 }, { 0, 16 }, { 1, 16 }, { 2, 16 } };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_autopilot_completes_the_level_under_the_saved_scheme(int scheme, int level)
    {
        var run = await _runs.All[(scheme, level)];
        Assert.True(run.ExitCode == 0, $"scheme {scheme}, level {level}: exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal("complete", run.Outcome);
        Assert.False(run.LostLoad, $"scheme {scheme}, level {level}: the load came off or the truck was put back");
    }

    public sealed class Runs
    {
        internal readonly Dictionary<(int, int), Task<LevelProcess>> All = LevelProcess.StartAll(
            Cases.Select(r => ((ITheoryDataRow)r).GetData()).Select(c => (((int)c[0]!, (int)c[1]!), (int)c[1]!, Array.Empty<string>(), (string?)$"{{\"C_CONTROL\": {c[0]}}}")));
    }
}
