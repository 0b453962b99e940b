using CargoHaul.Engine.Hosting;
using CargoHaul.Game.Replays;

namespace CargoHaul.Game.Records;

/// <summary>
/// Puts each level's best time and medal on its tile in the level list, and "Watch best run" where the best run's
/// replay is kept; redrawn only when the records change.
/// </summary>
public sealed class LevelRecordTiles : Behaviour
{
    private static readonly Color Gold = new(1f, 0.82f, 0.2f), Silver = new(0.82f, 0.85f, 0.9f), Bronze = new(0.8f, 0.5f, 0.25f);

    /// <summary>One tile: its level, the "PLAY" caption, the best-time caption, the medal disc and the watch button.</summary>
    public readonly record struct Tile(int Level, Text Play, Text Best, GameObject Medal, GameObject Watch);

    public readonly List<Tile> Tiles = new();

    private int _shownVersion = -1;
    private RecordBook? _shownBook;

    /// <summary>The kept replay of the best run of <paramref name="level"/>; null when there is none on disk.</summary>
    public static string? BestRunFile(int level)
    {
        if (RecordBook.Current?.For(level).BestReplay is not { } name || RunRecording.Current is not { } runs) return null;
        var path = Path.Combine(runs.Folder, name);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Opens the best run of <paramref name="level"/> in a replay window.</summary>
    public void Watch(int level)
    {
        if (BestRunFile(level) is not { } file) return;
        if (Engine.App is IReplayLauncher launcher) launcher.WatchReplay(file);
        else Log.Error("This build cannot open a replay window.");
    }

    protected override void Update()
    {
        var book = RecordBook.Current;
        if (book == _shownBook && (book == null || book.Version == _shownVersion)) return;
        _shownBook = book;
        _shownVersion = book?.Version ?? -1;
        for (int i = 0; i < Tiles.Count; i++)
        {
            var tile = Tiles[i];
            var best = book?.For(tile.Level).BestSeconds;
            var medal = best is { } b ? Medals.For(b, Gameplay.TimerScript.LimitFor(tile.Level) ?? 0) : Medal.None;
            tile.Play.Value = best is null ? "PLAY  →" : "";
            tile.Best.Value = best is { } s ? "BEST " + RecordText.Clock(s) : "";
            tile.Medal.SetActive(medal != Medal.None);
            if (medal != Medal.None)
                tile.Medal.GetComponent<Image>()!.Color = medal switch { Medal.Gold => Gold, Medal.Silver => Silver, _ => Bronze };
            bool watchable = best != null && BestRunFile(tile.Level) != null;
            if (tile.Watch.ActiveSelf != watchable) tile.Watch.SetActive(watchable);
        }
    }
}
