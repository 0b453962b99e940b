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
        if (CompleteRecord != null)
        {
            CompleteRecord.Value = "";
            CompleteRecord.ReserveChars(CompleteLength);
        }
        // What the finish needs, made now: the timer, the day's date and the record's log line for each whole second
        // of the limit.
        _timer = Engine.FindObjectOfType<TimerScript>(includeInactive: true);
        book?.PrepareWin(DateOnly.FromDateTime(DateTime.Now));
        int limit = TimerScript.LimitFor(_level) ?? 0;
        _recordLines = new string[limit + 1];
        for (int s = 0; s <= limit; s++) _recordLines[s] = RecordLine(s);
    }

    private const int CompleteLength = FinishResult.DescribeLength + 32;
    private readonly char[] _complete = new char[CompleteLength];
    private string[] _recordLines = [];

    private string RecordLine(double seconds) => $"New record on level {_level}: {RecordText.Clock(seconds)}";

    private string RecordLineFor(double seconds)
    {
        int whole = (int)Math.Round(Math.Max(0, double.IsFinite(seconds) ? seconds : 0), MidpointRounding.AwayFromZero);
        return whole < _recordLines.Length ? _recordLines[whole] : RecordLine(seconds);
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
                if (Finish.Value.NewBest) Log.Info(RecordLineFor(seconds));
            }
            else Finish = new FinishResult(seconds, null, false);
        }
        bool complete = gm.levelCompletePanel.ActiveSelf;
        if (complete && !_completeShown && CompleteRecord != null && Finish is { } f)
        {
            // Written into a kept buffer: the finish's time is known only now.
            var medal = Medals.Name(Medals.For(f.Seconds, TimerScript.LimitFor(_level) ?? 0));
            var line = _complete.AsSpan();
            int n = f.Describe(line);
            if (medal.Length > 0)
            {
                "   ".CopyTo(line[n..]);
                n += 3;
                medal.CopyTo(line[n..]);
                n += medal.Length;
                " medal".CopyTo(line[n..]);
                n += 6;
            }
            CompleteRecord.SetChars(line[..n]);
        }
        _completeShown = complete;
    }
}
