using CargoHaul.Game.State;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The level's countdown on the scaled game clock, less the waits before the pause panel; reports the time-out once
/// and switches itself off.
/// </summary>
public sealed class TimerScript : Behaviour
{
    public Text? TimeText;
    public float t;
    public float coverdTime;
    public float remainingtime;
    public float gametime = 300f;

    private double _heldSeconds;
    private int _shownMinutes = -1;
    private int _shownSeconds = -1;

    /// <summary>The time limit of a level in seconds, as its file gives it, or null for a level the game does not have.</summary>
    public static int? LimitFor(int level) => LevelDefinition.Exists(level) ? GameContent.Current.Level(level).TimeLimit : null;

    protected override void Start()
    {
        int level = GameSession.Of(Engine).Level;
        if (LimitFor(level) is { } limit) gametime = limit;
        remainingtime = gametime;
        t = Time.Seconds;
    }

    protected override void Update()
    {
        // The wait before the pause panel holds the truck still; the player cannot drive, so it costs no time.
        if (GameManager.instance is { PauseWaitPending: true }) _heldSeconds += Time.DeltaTime;
        coverdTime = (float)(Time.SecondsPrecise - t - _heldSeconds);
        remainingtime = gametime - coverdTime;
        if (remainingtime < 0f)
        {
            remainingtime = 0f;
            GameManager.instance?.LevelFailedOnTimeEnd();
            Enabled = false;
        }
        Show(remainingtime);
    }

    /// <summary>
    /// The time rounded to whole seconds (halves away from zero), then split into minutes and seconds. Rounding
    /// the seconds alone after truncating the minutes would show "1:60" for 119.7 s.
    /// </summary>
    public static (int Minutes, int Seconds) Split(float r)
    {
        int total = (int)Math.Round(r, MidpointRounding.AwayFromZero);
        return (total / 60, total % 60);
    }

    public static string Format(float r)
    {
        var (m, s) = Split(r);
        return NumberText.Time(m, s);
    }

    private void Show(float r)
    {
        if (TimeText == null) return;
        var (m, s) = Split(r);
        // The label changes about once a second; build its text only then.
        if (m == _shownMinutes && s == _shownSeconds) return;
        _shownMinutes = m;
        _shownSeconds = s;
        TimeText.Value = NumberText.Time(m, s);
    }
}
