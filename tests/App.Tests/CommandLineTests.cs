namespace CargoHaul.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("--frames|abc", "--frames: 'abc' is not a whole number above 0")]
    [InlineData("--frames|0", "--frames: '0' is not a whole number above 0")]
    [InlineData("--frames|-5", "--frames: '-5' is not a whole number above 0")]
    [InlineData("--frames|1.5", "--frames:")]
    [InlineData("--frames| 12", "--frames:")]
    [InlineData("--frames|99999999999999999999", "--frames:")]
    [InlineData("--frames", "--frames: needs a value")]
    [InlineData("--frames|--headless", "--frames: needs a value")]
    [InlineData("--level|0", "--level: '0' is not a level number from 1 to 30")]
    [InlineData("--level|31", "--level:")]
    [InlineData("--level|first", "--level:")]
    [InlineData("--level", "--level: needs a value")]
    [InlineData("--level|3|--level|4", "--level: given more than once")]
    [InlineData("--until|finish", "--until: 'finish' is not one of complete, failed, menu")]
    [InlineData("--until|Complete", "--until:")]
    [InlineData("--until", "--until: needs a value")]
    [InlineData("--stats", "--stats: needs a value")]
    [InlineData("--stats|", "--stats: needs a value")]
    [InlineData("--stats|out/", "--stats:")]
    [InlineData("--screenshot|shot.jpg", "--screenshot: 'shot.jpg' is not a .png file name")]
    [InlineData("--headless|--screenshot|shot.png", "--screenshot:")]
    [InlineData("--data-dir", "--data-dir: needs a value")]
    [InlineData("--data-dir|bad\0dir", "--data-dir:")]
    [InlineData("--autopilot|--driver|robot", "--driver: 'robot' is not one of full, human")]
    [InlineData("--autopilot|--driver|Human", "--driver:")]
    [InlineData("--autopilot|--driver", "--driver: needs a value")]
    [InlineData("--driver|human", "--driver: chooses who the built-in driver plays as; it needs --autopilot")]
    [InlineData("--fast", "unknown option '--fast'")]
    [InlineData("-h", "unexpected argument '-h'")]
    [InlineData("--headless|level5", "unexpected argument 'level5'")]
    [InlineData("--frames|1\n2", "--frames: '1\\u000a2' is not a whole number above 0")]
    public void A_bad_command_line_exits_2_with_one_line_that_names_the_option(string joinedArgs, string expectedStart)
    {
        var run = AppRun.Start(joinedArgs.Split('|'));

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith(expectedStart, line);
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_exits_2_with_one_line_and_touches_nothing()
    {
        var file = _dir.File("taken");
        File.WriteAllText(file, "keep me");

        var run = AppRun.Start(["--headless", "--frames", "1", "--data-dir", file]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("--data-dir: cannot use", Assert.Single(run.StderrLines));
        Assert.Equal("keep me", File.ReadAllText(file));
    }

    [Fact]
    public void Every_option_is_read_into_the_options_handed_to_the_game()
    {
        Assert.True(CommandLine.TryParse(
            ["--data-dir", "d", "--headless", "--level", "30", "--autopilot", "--frames", "900", "--until", "failed", "--stats", "s.json"],
            out var o, out var error), error);

        Assert.Equal("d", o.DataDirectory);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Level);
        Assert.True(o.Autopilot);
        Assert.Equal(900, o.Frames);
        Assert.Equal(UntilEvent.Failed, o.Until);
        Assert.Equal("s.json", o.StatsPath);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(CargoHaul.Game.Autopilot.AutopilotDriver.Full, o.Driver);

        Assert.True(CommandLine.TryParse(["--autopilot", "--driver", "human"], out o, out error), error);
        Assert.Equal(CargoHaul.Game.Autopilot.AutopilotDriver.Human, o.Driver);

        Assert.True(CommandLine.TryParse(["--level", "1", "--until", "menu", "--screenshot", "last.PNG"], out o, out error), error);
        Assert.False(o.Headless);
        Assert.Equal(1, o.Level);
        Assert.Equal(UntilEvent.Menu, o.Until);
        Assert.Equal("last.PNG", o.ScreenshotPath);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var run = AppRun.Start(["--help"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Stderr);
        foreach (var option in new[] { "--data-dir", "--headless", "--level", "--autopilot", "--frames", "--until", "--stats", "--screenshot" })
            Assert.Contains(option, run.Stdout);
    }
}
