using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Records;

/// <summary>
/// Keeps the level's record: counts the attempt when the level opens (after the description panel has shown the earlier runs), times the run from Drive! to the finish,
/// writes the win to the record book and puts the record on the description and complete panels.
/// </summary>
public sealed class LevelRecordKeeper : Behaviour
{
    /// <summary>The description panel's record line.</summary>
    public Text? DescriptionRecord;

    /// <summary>The complete panel's record line.</summary>
    public Text? CompleteRecord;

    private int _level;
    private bool _finishSeen, _completeShown;
    private TimerScript? _timer;

    /// <summary>This run's finish compared with the record; null until the finish was reached.</summary>
    public FinishResult? Finish { get; private set; }

    protected override void Start()
    {
        _level = GameSession.Of(Engine).PickedLevel;
        if (_level < RecordBook.FirstLevel || _level > RecordBook.LastLevel) { Enabled = false; return; }
        var book = RecordBook.Current;
        // The panel tells the player about earlier runs, so it is written before this run counts as an attempt.
        if (DescriptionRecord != null)
            DescriptionRecord.Value = RecordText.Summary(book?.For(_level), ParTimes.Current.For(_level), TimerScript.LimitFor(_level) ?? 0);
        book?.NoteAttempt(_level);
        if (CompleteRecord != null) CompleteRecord.Value = "";
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (!_finishSeen && gm.Completing)
        {
            _finishSeen = true;
            _timer ??= Engine.FindObjectOfType<TimerScript>(includeInactive: true);
            double seconds = _timer?.coverdTime ?? 0;
            var book = RecordBook.Current;
            if (book != null)
            {
                // The date is only written down; nothing that drives the game reads it.
                Finish = book.NoteWin(_level, seconds, new Progress(Settings).SelectedTruck, DateOnly.FromDateTime(DateTime.Now));
                if (Finish.Value.NewBest) Log.Info($"New record on level {_level}: {RecordText.Clock(seconds)}");
            }
            else Finish = new FinishResult(seconds, null, false);
        }
        bool complete = gm.levelCompletePanel.ActiveSelf;
        if (complete && !_completeShown && CompleteRecord != null && Finish is { } f)
        {
            var medal = Medals.Name(Medals.For(f.Seconds, TimerScript.LimitFor(_level) ?? 0));
            CompleteRecord.Value = f.Describe() + (medal.Length > 0 ? $"   {medal} medal" : "");
        }
        _completeShown = complete;
    }
}
