/*
 * Checks the level countdown: how seconds become a label, which limit each level gets, and how the
 * clock behaves when time runs out or the game is paused. The label and range tests call
 * TimerScript's static methods directly. The others open a level in a LevelFixture, whose Decorate
 * callback adds a timer through CreateTimer, and then advance game time with Seconds. Decorate has
 * to be set before Open, because the timer variable is filled only when the callback runs.
 */
namespace CargoHaul.Game.Tests.Gameplay;

public sealed class TimerTests
{
    [Theory]
    // The whole time is rounded first, then split: the seconds never read 60.
    [InlineData(0f, "0:0")]
    [InlineData(0.4f, "0:0")]
    [InlineData(59.6f, "1:0")]
    [InlineData(61.2f, "1:1")]
    [InlineData(119.7f, "2:0")]
    [InlineData(185f, "3:5")]
    [InlineData(200f, "3:20")]
    [InlineData(520f, "8:40")]
    public void Label_format(float seconds, string label) => Assert.Equal(label, TimerScript.Format(seconds));

    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, 30));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_counts_down_its_own_limit(int level)
    {
        // A null limit would mean the level has no entry, so it fails here with the level's
        // number.
        int limit = TimerScript.LimitFor(level) ?? throw new Xunit.Sdk.XunitException($"level {level} has no time limit");
        Assert.True(limit > 0, $"level {level}: a limit of {limit} s");
        var f = new LevelFixture();
        TimerScript? timer = null;
        f.Decorate = root => timer = CreateTimer(root);
        f.Open(level);
        Assert.Equal(limit, timer!.gametime);
        f.Seconds(10f);
        Assert.InRange(timer.remainingtime, limit - 10.2f, limit - 9.8f);
        Assert.Equal(TimerScript.Format(timer.remainingtime), timer.TimeText!.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(-1)]
    public void Outside_the_levels_there_is_no_limit_and_the_scene_value_stands(int level) => Assert.Null(TimerScript.LimitFor(level));

    [Fact]
    public void Time_out_is_reported_once_and_the_label_stays_at_zero()
    {
        var f = new LevelFixture();
        TimerScript? timer = null;
        f.Decorate = root => timer = CreateTimer(root);
        f.Open(1);
        // Shorten the limit after set-up so the test does not wait out 200 s.
        timer!.gametime = 2f;
        // Runs 0.2 s past the shortened limit: the timer has stopped itself, but the failure call
        // is still only scheduled.
        f.Seconds(2.2f);
        Assert.False(timer.Enabled);
        Assert.Equal("0:0", timer.TimeText!.Value);
        Assert.True(f.Gm.loadingPanel.ActiveSelf);
        Assert.True(f.Gm.IsInvoking(nameof(GameManager.FailedDueToTime)));
        // Long enough for the scheduled call to run; it must then not be pending again.
        f.Seconds(6f);
        Assert.True(f.Gm.levelFailedPanelForTimeEnd.ActiveSelf);
        Assert.False(f.Gm.IsInvoking(nameof(GameManager.FailedDueToTime)));
    }

    [Fact]
    public void A_held_game_barely_moves_the_clock()
    {
        var f = new LevelFixture();
        TimerScript? timer = null;
        f.Decorate = root => timer = CreateTimer(root);
        f.Open(1);
        f.Gm.OnclickPause();
        f.Seconds(100f);
        // Level 1 starts at 200 s, and the label rounds, so 3:20 after 100 s held means under
        // about half a second was lost.
        Assert.Equal("3:20", timer!.TimeText!.Value);
        f.Gm.OnClickResume();
        f.Seconds(5f);
        Assert.Equal("3:15", timer.TimeText.Value);
    }

    [Fact]
    public void The_wait_before_the_pause_panel_costs_the_player_no_time()
    {
        var f = new LevelFixture();
        TimerScript? timer = null;
        f.Decorate = root => timer = CreateTimer(root);
        f.Open(1);
        f.Gm.showGameplay();
        f.Seconds(2f);
        Assert.Equal("3:18", timer!.TimeText!.Value);
        f.Gm.showPause();
        // Outlasts the wait before the panel. The label holds at 198 s throughout, so 3 s of play
        // after resuming gives 195 s, or 3:15.
        f.Seconds(5.5f);
        Assert.True(f.Gm.PausePanel.ActiveSelf);
        Assert.Equal("3:18", timer.TimeText.Value);
        f.Gm.OnClickResume();
        f.Seconds(3f);
        Assert.Equal("3:15", timer.TimeText.Value);
    }

    private static TimerScript CreateTimer(GameObject root)
    {
        var go = new GameObject(root.Engine, "Timer", root);
        var timer = go.AddComponent<TimerScript>();
        timer.TimeText = go.AddComponent<Text>();
        return timer;
    }
}
