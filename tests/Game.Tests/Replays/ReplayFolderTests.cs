/*
 * Checks which replay files are left after a run. The prepare callback fills the data directory
 * with old files and a record book before the game is configured, and the folder is listed once
 * Play has stopped the recording.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Game.Records;
using CargoHaul.Game.Replays;

namespace CargoHaul.Game.Tests.Replays;

/// <summary>replays/ keeps the newest runs and every level's best run; older runs are deleted.</summary>
public sealed class ReplayFolderTests
{
    /// <summary>
    /// Only the minute varies in the time stamp, so it alone sets a file's age.
    /// </summary>
    private static string Name(int level, int minute) => $"level{level:00}-20261220-10{minute:00}00-000{RunRecording.Extension}";

    [Fact]
    public void After_a_run_the_newest_twenty_runs_and_each_levels_best_run_are_kept()
    {
        // Minute 0 makes this one of the oldest files, so it can only survive as the level's best
        // run.
        string best = Name(4, 0);
        using var run = RecordedRun.Play(1, maxFrames: 60, prepare: dir =>
        {
            var folder = Path.Combine(dir, RunRecording.FolderName);
            Directory.CreateDirectory(folder);
            for (int i = 0; i < 30; i++) File.WriteAllBytes(Path.Combine(folder, Name(1 + i % 3, i)), [1]);
            File.WriteAllBytes(Path.Combine(folder, best), [1]);
            using var log = new Log { ToConsole = false };
            var book = new RecordBook(Path.Combine(dir, RecordBook.FileName), log);
            book.NoteWin(4, 100, 0, new DateOnly(2026, 12, 20));
            book.SetBestReplay(4, best);
        });

        var left = Directory.GetFiles(Path.Combine(run.DataDir, RunRecording.FolderName)).Select(Path.GetFileName).ToHashSet();
        // Of 31 old files and the new run, the twenty newest stay, plus the best run of level 4.
        Assert.Equal(RunRecording.KeepRuns + 1, left.Count);
        Assert.Contains(best, left);
        Assert.Contains(Path.GetFileName(run.File), left);
        // The 19 newest of the older runs stay beside the new one.
        for (int i = 0; i < 30; i++) Assert.Equal(i >= 11, left.Contains(Name(1 + i % 3, i)));
    }
}
