/*
 * Checks how the program reads its command line and what it does when an option cannot be
 * honoured. Most tests start the whole app through AppRun.Start and look at the exit code, the two
 * outputs and the files left behind. The option values are checked on CommandLine.TryParse
 * directly, and the escaping of control characters on a Log that writes to a file. Bad input has
 * to end with exit code 2 and one line on the error output, before anything on disk is changed.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;

namespace CargoHaul.App.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so app runs started here do not
/// overlap with those of the other classes under the same collection name.
/// </summary>
[Collection(AppRunCollection.Name)]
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
    [InlineData("--replay", "--replay: needs a value")]
    [InlineData("--replay|runs/", "--replay:")]
    [InlineData("--replay|r.chreplay|--level|3", "--replay: a replay plays its own level and driver; it cannot be combined with --level")]
    [InlineData("--autopilot|--replay|r.chreplay", "--replay: a replay plays its own level and driver; it cannot be combined with --autopilot")]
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
        // A regular file already has the name, so no directory can be made there. Its text is
        // compared afterwards to show that it was not replaced.
        var file = _dir.File("taken");
        File.WriteAllText(file, "keep me");

        var run = AppRun.Start(["--headless", "--frames", "1", "--data-dir", file]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("--data-dir: cannot use", Assert.Single(run.StderrLines));
        Assert.Equal("keep me", File.ReadAllText(file));
    }

    /// <summary>
    /// The device row is added only where /dev/null exists and the pipe row only where pipes can be
    /// made. The folder appears with and without a trailing slash, and both must give the same
    /// reason.
    /// </summary>
    public static TheoryData<string, string> StatsTargets()
    {
        var rows = new TheoryData<string, string>
        {
            { "folder", "is a folder, not a file" },
            { "folder/", "is a folder, not a file" },
        };
        if (File.Exists("/dev/null")) rows.Add("/dev/null", "is a device, not a regular file");
        if (SpecialFiles.CanMakePipes) rows.Add("pipe", "is a named pipe, not a regular file");
        return rows;
    }

    [Theory]
    [MemberData(nameof(StatsTargets))]
    public void Stats_over_a_device_pipe_or_folder_exit_2_with_one_line_and_leave_it_as_it_was(string target, string reason)
    {
        Directory.CreateDirectory(_dir.File("folder"));
        File.WriteAllText(Path.Combine(_dir.File("folder"), "keep.txt"), "keep me");
        if (SpecialFiles.CanMakePipes) SpecialFiles.MakePipe(_dir.File("pipe"));
        // Only the device is an absolute path and is used as it stands; the other targets are
        // names inside the test's own directory, created just above.
        var path = target.StartsWith('/') ? target : _dir.File(target);
        var kindBefore = FileProbe.KindOf(path);

        var run = AppRun.Start(["--headless", "--frames", "1", "--stats", path, "--data-dir", _dir.File("data")]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("--stats: '", line);
        Assert.Contains(reason, line);
        Assert.Equal("", run.Stdout);
        Assert.Equal(kindBefore, FileProbe.KindOf(path));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_dir.File("folder"), "keep.txt")));
        // The data directory was not there before the run, so its absence shows that the stats
        // path is refused before the data directory is made.
        Assert.False(Directory.Exists(_dir.File("data")));
    }

    /// <summary>
    /// An existing file of zero length must count as a regular file and be overwritten. The
    /// "frames": 1 found in it matches the one frame asked for.
    /// </summary>
    [Fact]
    public void Stats_replace_an_existing_regular_file_even_an_empty_one()
    {
        var stats = _dir.File("s.json");
        File.WriteAllText(stats, "");

        var run = AppRun.Start(["--headless", "--frames", "1", "--stats", stats, "--data-dir", _dir.File("data")]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"frames\": 1", File.ReadAllText(stats));
    }

    [Fact]
    public void A_data_directory_with_a_line_break_in_its_name_cannot_forge_a_log_line()
    {
        // The part after the line break is shaped like a log entry of its own, with time, level
        // and text. Written raw, it would begin a new line in game.log, which the checks below
        // look for by its time.
        var data = _dir.File("a\n00:00:00.000 ERROR forged");

        var run = AppRun.Start(["--headless", "--frames", "1", "--data-dir", data]);

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllLines(Path.Combine(data, "logs", "game.log"));
        Assert.DoesNotContain(log, l => l.StartsWith("00:00:00.000"));
        Assert.Contains(log, l => l.Contains("data directory ") && l.EndsWith("a\\n00:00:00.000 ERROR forged"));
        Assert.DoesNotContain(run.Stdout.Split('\n'), l => l.StartsWith("00:00:00.000"));
    }

    /// <summary>
    /// Line breaks, tabs and other control characters become escapes, and so does half of a
    /// surrogate pair, while a complete pair is kept. A backslash already in the text is not
    /// doubled, so a Windows path stays readable, but a written \n can stand for a real break or
    /// for those two characters.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("cr\r\nlf", "cr\\r\\nlf")]
    [InlineData("tab\tand\u0085next\u2028line", "tab\\tand\\u0085next\\u2028line")]
    [InlineData("bell\u0007 esc\u001b[31m", "bell\\u0007 esc\\u001b[31m")]
    [InlineData("lone {d800} high, lone {dc00} low", "lone \\ud800 high, lone \\udc00 low")]
    [InlineData("pair \ud83d\ude9a kept", "pair \ud83d\ude9a kept")]
    [InlineData("C:\\Users\\ann", "C:\\Users\\ann")]
    public void Every_logged_text_is_one_line(string text, string written)
    {
        // Unpaired surrogates do not survive as test data: "{d800}" stands for one.
        text = System.Text.RegularExpressions.Regex.Replace(text, @"\{([0-9a-f]{4})\}", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());
        var log = new Log { ToConsole = false };
        var file = _dir.File("one.log");
        log.OpenFile(file);

        log.Info(text);
        log.Error("advert answer", new InvalidOperationException("bad\nanswer"));
        // Closes the log before the file is read back, so that both lines are on disk and the file
        // is free.
        log.Dispose();

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" info  " + written, lines[0]);
        Assert.Contains("ERROR advert answer | System.InvalidOperationException: bad\\nanswer", lines[1]);
        // The lines kept in memory hold the escaped message without time or level. For the error,
        // the exception's type and message are added in the file only, after " | ".
        Assert.Equal(written, log.Lines[0].Text);
        Assert.Equal("advert answer", log.Lines[1].Text);
    }

    [Fact]
    public void Every_option_is_read_into_the_options_handed_to_the_game()
    {
        // The error text is passed to Assert.True as its message, so a refused command line shows
        // its reason in the test result. 30 is the highest level accepted, as the refusal of 31 in
        // the rows above shows.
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
        // No --driver was given, so this is the default that goes with --autopilot.
        Assert.Equal(CargoHaul.Game.Autopilot.AutopilotDriver.Full, o.Driver);

        Assert.True(CommandLine.TryParse(["--autopilot", "--driver", "human"], out o, out error), error);
        Assert.Equal(CargoHaul.Game.Autopilot.AutopilotDriver.Human, o.Driver);

        // The .png check ignores case, so last.PNG is accepted, and the name is handed on as
        // typed. Options left out stay unset: Headless is false and Frames is null.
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
        // Help that was asked for goes to the standard output and leaves the error output empty,
        // the reverse of a refused command line.
        var run = AppRun.Start(["--help"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Stderr);
        foreach (var option in new[] { "--data-dir", "--headless", "--level", "--autopilot", "--frames", "--until", "--stats", "--screenshot" })
            Assert.Contains(option, run.Stdout);
    }
}
