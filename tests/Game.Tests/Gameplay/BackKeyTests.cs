/*
 * Pins what the back key (Escape) does in each state of a level. A test opens level 1 through
 * LevelFixture, brings the GameManager into a state through its own public methods, taps the key
 * and steps the engine so that the tap is handled. Pausing is delayed: the key shows the loading
 * panel and schedules OnclickPause, and the pause panel is up some five seconds later, whereas
 * resuming takes effect within the step.
 */
namespace CargoHaul.Game.Tests.Gameplay;

public sealed class BackKeyTests
{
    /// <summary>
    /// Fresh has no case in the set-up switch: it is the level just as the fixture opened it.
    /// </summary>
    public enum State { Fresh, Driving, Paused, StandMessage, Complete, Failed, Description }

    /// <summary>
    /// Only "pause" and "resume" have checks of their own; any other word falls to the default
    /// branch and is tested as "nothing".
    /// </summary>
    [Theory]
    [InlineData(State.Fresh, "nothing")]
    [InlineData(State.Driving, "pause")]
    [InlineData(State.Paused, "resume")]
    [InlineData(State.StandMessage, "resume")]
    [InlineData(State.Complete, "nothing")]
    [InlineData(State.Failed, "nothing")]
    [InlineData(State.Description, "nothing")]
    public void Back_key(State state, string expected)
    {
        var f = new LevelFixture().Open(1);
        var gm = f.Gm;
        switch (state)
        {
            case State.Driving: gm.showGameplay(); break;
            // Calls the pause directly, without the wait that the key goes through.
            case State.Paused: gm.OnclickPause(); break;
            case State.StandMessage: gm.LoadingText.SetActive(true); break;
            case State.Complete: gm.OnclickComplete(); break;
            case State.Failed: gm.OnClickFailed(); break;
            case State.Description: gm.ShowLevelDescription(); break;
        }
        // Taken after the set-up, since a state may have changed the time scale; "nothing" means
        // it stays at this value, whatever that is.
        float scale = f.Engine.Time.TimeScale;
        f.Input.Tap(KeyCode.Escape);
        f.Step();
        switch (expected)
        {
            case "pause":
                Assert.True(gm.loadingPanel.ActiveSelf);
                Assert.True(gm.IsInvoking(nameof(GameManager.OnclickPause)));
                Assert.True(f.Engine.Audio.Paused);
                break;
            case "resume":
                Assert.True(gm.isGamePlay);
                Assert.True(gm.GamePlayPanel.ActiveSelf);
                Assert.False(gm.LoadingText.ActiveSelf);
                Assert.Equal(1f, f.Engine.Time.TimeScale);
                break;
            default:
                Assert.False(gm.IsInvoking());
                Assert.Equal(scale, f.Engine.Time.TimeScale);
                break;
        }
    }

    /// <summary>
    /// The second press comes 1 s into the wait and the panel is checked 4.2 s after it, about 5.2
    /// s from the first press, so the wait has to count from the first. The 6 s after the resume
    /// outlast another full wait, so a pause left over from the second press would show.
    /// </summary>
    [Fact]
    public void A_second_back_press_during_the_pause_wait_changes_nothing_and_a_resume_stays_resumed()
    {
        var f = new LevelFixture().Open(1);
        var gm = f.Gm;
        gm.showGameplay();
        f.Input.Tap(KeyCode.Escape);
        f.Step();
        f.Seconds(1f);
        f.Input.Tap(KeyCode.Escape);
        f.Step();
        f.Seconds(4.2f);
        Assert.True(gm.PausePanel.ActiveSelf);
        gm.OnClickResume();
        Assert.False(gm.PausePanel.ActiveSelf);
        f.Seconds(6f);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.True(gm.isGamePlay);
    }

    [Theory]
    [InlineData(KeyCode.P)]
    [InlineData(KeyCode.Escape)]
    public void The_pause_key_and_the_back_key_each_resume_from_the_pause_panel(KeyCode key)
    {
        var f = new LevelFixture().Open(1);
        var gm = f.Gm;
        gm.showGameplay();
        f.Input.Tap(KeyCode.Escape);
        f.Step();
        // Long enough for the delayed pause to have happened.
        f.Seconds(5.2f);
        Assert.True(gm.PausePanel.ActiveSelf);
        f.Input.Tap(key);
        f.Step();
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.True(gm.isGamePlay);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }
}
