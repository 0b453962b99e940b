/*
 * Exercises RecordBook against a real file in a temporary folder and checks what reached the disk
 * by opening a second book on the same path. xUnit builds a new instance per test case, so the
 * field initialisers and the constructor give every case its own folder and log, and Dispose
 * removes them. The book tests cover counting and best times, recovery from unreadable content, a
 * path that cannot be a file, and the exact layout written. Two theories check the medal
 * thresholds and the finish text without using a book.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Game.Records;

namespace CargoHaul.Game.Tests.Records;

/// <summary>records.json: best times, attempts and wins survive a restart; a bad file never costs the game or gets overwritten blindly.</summary>
public sealed class RecordBookTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-records-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new() { ToConsole = false };

    public RecordBookTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, RecordBook.FileName);

    private static readonly DateOnly Day = new(2026, 12, 24);

    [Fact]
    public void Attempts_wins_and_the_fastest_finish_are_kept_across_a_restart()
    {
        var book = new RecordBook(FilePath, _log);
        book.NoteAttempt(3);
        var first = book.NoteWin(3, 170.4, truck: 2, Day);
        book.NoteAttempt(3);
        var slower = book.NoteWin(3, 181.0, truck: 0, Day.AddDays(1));
        book.NoteAttempt(3);
        var faster = book.NoteWin(3, 161.2, truck: 1, Day.AddDays(2));

        // The three values are this run's time, the best before it, and whether it is a new best.
        // The third win is measured against the standing best of 170.4, not against the 181.0 of
        // the run just before it.
        Assert.Equal(new FinishResult(170.4, null, true), first);
        Assert.Equal(new FinishResult(181.0, 170.4, false), slower);
        Assert.Equal(new FinishResult(161.2, 170.4, true), faster);

        // No Save was called, so a new book on the same path sees these numbers only if the Note
        // calls wrote them to disk themselves.
        var again = new RecordBook(FilePath, _log).For(3);
        Assert.Equal(3, again.Attempts);
        Assert.Equal(3, again.Wins);
        Assert.Equal(161.2, again.BestSeconds);
        // Date and truck belong to the best run, not the latest change in general: 24 December
        // plus two days, driven with truck 1.
        Assert.Equal("2026-12-26", again.BestDate);
        Assert.Equal(1, again.BestTruck);
        // A level that was never played gives a record with zero attempts instead of failing.
        Assert.Equal(0, new RecordBook(FilePath, _log).For(4).Attempts);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only the first case is broken JSON. The others parse but break the layout: an array as root,
    /// a level number of 31, a negative count, and text where a time belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\":1,\"levels\":{\"31\":{\"attempts\":1}}}")]
    [InlineData("{\"version\":1,\"levels\":{\"2\":{\"attempts\":-4}}}")]
    [InlineData("{\"version\":1,\"levels\":{\"2\":{\"attempts\":1,\"bestSeconds\":\"fast\"}}}")]
    public void A_file_that_cannot_be_parsed_is_kept_aside_with_one_log_line_and_the_game_goes_on_from_the_backup(string content)
    {
        var book = new RecordBook(FilePath, _log);
        book.NoteAttempt(5);
        book.NoteWin(5, 150, 0, Day);
        // This extra write pushes the file that already holds the level 5 win into the backup.
        // Without it the backup would date from before the win, and the 150 expected below would
        // be missing.
        book.NoteAttempt(6);
        File.WriteAllText(FilePath, content);

        var reopened = new RecordBook(FilePath, _log);

        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("records file"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "records.corrupt-*.json"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The backup is the file as it was before the last write.
        Assert.Equal(150, reopened.For(5).BestSeconds);
        // After recovery the book must still save: another book reads the level 7 attempt back, so
        // a good file has taken the place of the damaged one.
        Assert.True(reopened.Writable);
        reopened.NoteAttempt(7);
        Assert.Equal(1, new RecordBook(FilePath, _log).For(7).Attempts);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_never_opened_nor_replaced_and_records_stay_in_memory()
    {
        // A directory at the file's own path blocks both reading and writing there, without any
        // change of permissions.
        Directory.CreateDirectory(FilePath);

        var book = new RecordBook(FilePath, _log);
        book.NoteAttempt(1);
        book.NoteWin(1, 99, 0, Day);

        Assert.False(book.Writable);
        Assert.Equal(99, book.For(1).BestSeconds);
        Assert.True(Directory.Exists(FilePath));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("records file"));
        // GetFiles does not list directories, so an empty result means no backup, temporary or
        // set-aside file was left next to the folder.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// With a limit of 200, gold reaches to 120 (60 %), silver to 160 (80 %) and bronze to 200.
    /// Each bound belongs to the better medal, and a time that is not a number earns none.
    /// </summary>
    [Theory]
    [InlineData(100, 200, Medal.Gold)]
    [InlineData(120, 200, Medal.Gold)]
    [InlineData(120.01, 200, Medal.Silver)]
    [InlineData(160, 200, Medal.Silver)]
    [InlineData(160.5, 200, Medal.Bronze)]
    [InlineData(200, 200, Medal.Bronze)]
    [InlineData(200.5, 200, Medal.None)]
    [InlineData(double.NaN, 200, Medal.None)]
    public void The_medal_follows_the_share_of_the_limit_the_run_used(double seconds, double limit, Medal medal) =>
        Assert.Equal(medal, Medals.For(seconds, limit));

    /// <summary>
    /// A gain of 61.8 s reads 1:02, while gains below a second are given in seconds, as in 0.4 s
    /// and 0.03 s. A gain of 0.001 s is too small to show, so the line then ends after the time.
    /// </summary>
    [Theory]
    [InlineData(161.2, 173.4, true, "New best: 2:41, 0:12 faster than before")]
    [InlineData(300.2, 362.0, true, "New best: 5:00, 1:02 faster than before")]
    [InlineData(93.1, 93.5, true, "New best: 1:33, 0.4 s faster than before")]
    [InlineData(93.1, 93.13, true, "New best: 1:33, 0.03 s faster than before")]
    [InlineData(93.1, 93.101, true, "New best: 1:33")]
    [InlineData(161.2, null, true, "New best: 2:41")]
    [InlineData(181.0, 161.2, false, "Time 3:01, best 2:41")]
    public void The_complete_panel_line_names_the_time_in_minutes_and_two_digit_seconds_and_the_gain(double seconds, double? before, bool best, string text) =>
        Assert.Equal(text, new FinishResult(seconds, before, best).Describe());

    [Fact]
    public void The_file_keeps_its_layout_from_save_to_save()
    {
        var book = new RecordBook(FilePath, _log);
        book.NoteAttempt(2);
        book.NoteAttempt(12);
        book.NoteWin(12, 161.25, truck: 1, Day);
        book.SetBestReplay(12, "level12-best.chreplay");
        book.NoteAttempt(30);
        book.NoteWin(30, 99.5, truck: 0, Day);
        // Levels stand in numeric order; sorted as text, 12 would come before 2. Level 2 has no
        // win and so no best fields, and level 30 has no bestReplay because none was set. The
        // literal carries the line endings of the source file, so they are changed to those of the
        // platform.
        string expected = """
            {
              "version": 1,
              "levels": {
                "2": {
                  "attempts": 1,
                  "wins": 0
                },
                "12": {
                  "attempts": 1,
                  "wins": 1,
                  "bestSeconds": 161.25,
                  "bestDate": "2026-12-24",
                  "bestTruck": 1,
                  "bestReplay": "level12-best.chreplay"
                },
                "30": {
                  "attempts": 1,
                  "wins": 1,
                  "bestSeconds": 99.5,
                  "bestDate": "2026-12-24",
                  "bestTruck": 0
                }
              }
            }
            """.ReplaceLineEndings(Environment.NewLine);
        Assert.Equal(expected, File.ReadAllText(FilePath));
        // Saved again, the same book gives the same bytes (the kept buffer holds nothing of the last save).
        book.NoteAttempt(2);
        book.Save();
        // The wins line is part of the searched text because every level has one attempt; only
        // together with zero wins does it pick out level 2.
        Assert.Equal(expected.Replace("\"attempts\": 1,\n      \"wins\": 0".ReplaceLineEndings(Environment.NewLine), "\"attempts\": 2,\n      \"wins\": 0".ReplaceLineEndings(Environment.NewLine)), File.ReadAllText(FilePath));
        Assert.Equal(File.ReadAllBytes(FilePath), book.Serialize());
    }
}
