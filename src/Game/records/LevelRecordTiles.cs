namespace CargoHaul.Game.Records;

/// <summary>Puts each level's best time and medal on its tile in the level list; redrawn only when the records change.</summary>
public sealed class LevelRecordTiles : Behaviour
{
    private static readonly Color Gold = new(1f, 0.82f, 0.2f), Silver = new(0.82f, 0.85f, 0.9f), Bronze = new(0.8f, 0.5f, 0.25f);

    /// <summary>Per tile: its level, the caption under the number, and the medal disc.</summary>
    public readonly List<(int Level, Text Caption, GameObject Medal)> Tiles = new();

    private int _shownVersion = -1;
    private RecordBook? _shownBook;

    protected override void Update()
    {
        var book = RecordBook.Current;
        if (book == _shownBook && (book == null || book.Version == _shownVersion)) return;
        _shownBook = book;
        _shownVersion = book?.Version ?? -1;
        for (int i = 0; i < Tiles.Count; i++)
        {
            var (level, caption, medalDisc) = Tiles[i];
            var best = book?.For(level).BestSeconds;
            var medal = best is { } b ? Medals.For(b, Gameplay.TimerScript.LimitFor(level) ?? 0) : Medal.None;
            caption.Value = best is { } s ? "BEST " + RecordText.Clock(s) : "PLAY  →";
            medalDisc.SetActive(medal != Medal.None);
            if (medal != Medal.None)
                medalDisc.GetComponent<Image>()!.Color = medal switch { Medal.Gold => Gold, Medal.Silver => Silver, _ => Bronze };
        }
    }
}
