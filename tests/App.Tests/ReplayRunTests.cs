/*
 * Plays level 8 headless with the autopilot, hands the replay file it leaves to a second run, and
 * compares the stats of the two. Both runs use the same data folder, so the test can also check
 * that playback leaves the settings, the records and the replays folder as they were. The other
 * test gives --replay a path with no file or with plain text in it and expects a refusal.
 */
using System.Text.Json;

namespace CargoHaul.App.Tests;

/// <summary>A run of the app is recorded under replays/ and --replay plays it back to the same end, or says why not.</summary>
[Collection(AppRunCollection.Name)]
public sealed class ReplayRunTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DataDir => Path.Combine(_dir.Path, "data");

    private JsonElement Stats(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The clone outlives the document; reading the plain RootElement after doc is disposed
        // would throw.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_recorded_level_replays_headless_to_the_same_outcome_and_time_left_and_reports_the_match()
    {
        var recordStats = Path.Combine(_dir.Path, "record.json");
        var run = AppRun.Start(["--headless", "--level", "8", "--autopilot", "--until", "complete", "--stats", recordStats, "--data-dir", DataDir]);
        Assert.Equal(0, run.ExitCode);
        var recorded = Stats(recordStats);
        // The data folder is new, so a single file here can only come from the run above.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "replays")));
        Assert.Equal(file, recorded.GetProperty("replayFile").GetString());
        // From 1 to 204,800 bytes: an empty recording fails, and so does one that grows too large.
        Assert.InRange(new FileInfo(file).Length, 1, 200 * 1024);
        // Read after the recording and before the playback, so what the first run itself saved
        // does not count as a change.
        var settingsBefore = File.ReadAllBytes(Path.Combine(DataDir, "saved-settings.json"));
        var recordsBefore = File.ReadAllBytes(Path.Combine(DataDir, "records.json"));

        var replayStats = Path.Combine(_dir.Path, "replay.json");
        run = AppRun.Start(["--headless", "--replay", file, "--stats", replayStats, "--data-dir", DataDir]);

        Assert.Equal(0, run.ExitCode);
        var replayed = Stats(replayStats);
        // The message argument is evaluated even when the match succeeds, so replayMismatch must
        // be present in the stats in both cases.
        Assert.True(replayed.GetProperty("replayMatched").GetBoolean(), replayed.GetProperty("replayMismatch").ToString());
        Assert.Equal("complete", replayed.GetProperty("outcome").GetString());
        // Compared without a tolerance: playback has to repeat the run exactly, not just come
        // close.
        Assert.Equal(recorded.GetProperty("timeLeft").GetDouble(), replayed.GetProperty("timeLeft").GetDouble());
        Assert.Equal(recorded.GetProperty("frames").GetInt32(), replayed.GetProperty("frames").GetInt32());
        // Watching a run changes none of the player's files and records no new run.
        Assert.Equal(settingsBefore, File.ReadAllBytes(Path.Combine(DataDir, "saved-settings.json")));
        Assert.Equal(recordsBefore, File.ReadAllBytes(Path.Combine(DataDir, "records.json")));
        Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "replays")));
    }

    [Theory]
    [InlineData("", "there is no such file")]
    [InlineData("not a replay at all", "not a replay file")]
    public void A_file_that_is_no_replay_of_this_game_is_refused_with_one_line_and_exit_code_1(string content, string reason)
    {
        var file = Path.Combine(_dir.Path, "run.chreplay");
        // Without content no file is written, so the path leads nowhere and the run must report a
        // missing file.
        if (content.Length > 0) File.WriteAllText(file, content);

        var run = AppRun.Start(["--headless", "--replay", file, "--data-dir", DataDir]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StderrLines);
        Assert.Contains("Cannot play the replay", line);
        Assert.Contains(reason, line);
    }
}
