using CargoHaul.Game.Records;
using CargoHaul.Game.Replays;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>The level list shows each record's time and medal, and offers the best run for watching while its replay is kept.</summary>
public sealed class LevelRecordTileTests
{
    [Fact]
    public void A_tile_with_a_record_shows_the_best_time_and_opens_the_kept_best_run_in_a_replay_window()
    {
        using var f = new MenuFixture(s => s.SetInt("levels", 4)).Open();
        var book = RecordBook.Current = new RecordBook();
        var runs = RunRecording.Current = new RunRecording(f.Engine, f.DataDir);
        Directory.CreateDirectory(runs.Folder);
        var kept = Path.Combine(runs.Folder, "level02-20261224-101010-000" + RunRecording.Extension);
        File.WriteAllBytes(kept, [1]);
        book.NoteWin(2, 161.2, 0, new DateOnly(2026, 12, 24));
        book.SetBestReplay(2, Path.GetFileName(kept));
        // A record whose replay was deleted keeps its time but offers nothing to watch.
        book.NoteWin(3, 230, 0, new DateOnly(2026, 12, 24));
        book.SetBestReplay(3, "level03-gone" + RunRecording.Extension);

        // From the garage, Play opens the modes, then the summer levels.
        f.Menu.OnclickStore();
        f.Store.Buy();
        f.Selector.OnClickFirstMode();
        f.Step(2);

        var grid = f.Selector.firstMode!;
        Text Caption(int level, string name) => grid.FindDescendant("Level " + level)!.FindDescendant(name)!.GetComponent<Text>()!;
        Assert.Equal("BEST 2:41", Caption(2, "Best").Value);
        Assert.Equal("", Caption(2, "Play").Value);
        Assert.Equal("PLAY  →", Caption(1, "Play").Value);
        Assert.True(grid.FindDescendant("Level 2")!.FindDescendant("Medal")!.ActiveSelf);
        Assert.False(grid.FindDescendant("Level 1")!.FindDescendant("Medal")!.ActiveSelf);
        Assert.False(grid.FindDescendant("Level 3")!.FindDescendant("WatchBestRun")!.ActiveSelf);

        MenuFixture.ButtonIn(grid.FindDescendant("Level 2")!, "WatchBestRun").Click();

        Assert.Equal([kept], f.App.WatchedReplays);
        runs.Stop();
    }
}
