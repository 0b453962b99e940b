/*
 * Runs one back press against a real level for each row of a table. The test boots level 1, waits
 * for the briefing, brings up the screen named by Shown, presses back by the means named by Press
 * and checks the state named by After. A new Shown or After value needs a case in the matching
 * switch: without one the setup stays on the briefing, or the row passes with nothing checked.
 */
namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// Escape and the pad's back button on the panels of a real level (the game's own gameplay screen): each steps
/// back one screen, none leaves the player stuck or skips a screen.
/// </summary>
public sealed class PanelBackStepTests
{
    /// <summary>
    /// Briefing has no case in the setup switch, because the level opens on it.
    /// </summary>
    public enum Shown { Briefing, PauseOverBriefing, SoundPage, ControlsPage, Complete, Failed, TimeUp, Delivered, RateUs, LeavingForTheMenu }

    public enum Press { Escape, PadBack }

    /// <summary>
    /// Pause means back opened the pause menu; PauseStays means back closed a page of it and left
    /// the menu open.
    /// </summary>
    public enum After { Pause, Briefing, PauseStays, GoingHome, StillGoingHome, Driving }

    [Theory]
    [InlineData(Shown.Briefing, Press.Escape, After.Pause)]
    [InlineData(Shown.Briefing, Press.PadBack, After.Pause)]
    [InlineData(Shown.PauseOverBriefing, Press.Escape, After.Briefing)]
    [InlineData(Shown.SoundPage, Press.Escape, After.PauseStays)]
    [InlineData(Shown.ControlsPage, Press.PadBack, After.PauseStays)]
    [InlineData(Shown.Complete, Press.Escape, After.GoingHome)]
    [InlineData(Shown.Failed, Press.PadBack, After.GoingHome)]
    [InlineData(Shown.TimeUp, Press.Escape, After.GoingHome)]
    [InlineData(Shown.Delivered, Press.PadBack, After.Driving)]
    [InlineData(Shown.RateUs, Press.Escape, After.Driving)]
    // "Main menu" on the pause panel: back during the wait for the menu neither resumes nor stops the way there.
    [InlineData(Shown.LeavingForTheMenu, Press.Escape, After.StillGoingHome)]
    [InlineData(Shown.LeavingForTheMenu, Press.PadBack, After.StillGoingHome)]
    public void Back_steps_back_one_screen(Shown shown, Press press, After expected)
    {
        var engine = new GameEngine();
        var input = new ScriptedInput { GamepadConnected = true };
        engine.Input.Source = input;
        GameBootstrap.Configure(engine, new GameOptions { Level = 1 });
        void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f); }
        // Polls for at most 600 frames, or 10 s. Comparing with true keeps the loop going while
        // there is no GameManager yet, since null is not true either.
        for (int i = 0; i < 600 && GameManager.instance?.levelDescriptionPanel.ActiveSelf != true; i++) Frames(1);
        var gm = GameManager.instance!;
        Assert.True(gm.levelDescriptionPanel.ActiveSelf, "the level did not open on its briefing");

        // Presses back for a single frame and lets two more pass for the game to react. Escape is
        // a tap that needs no release; the pad button is held, so it must be let go or it would
        // stay down into the next press.
        void Back()
        {
            if (press == Press.Escape) input.Tap(KeyCode.Escape);
            else input.Hold(GamepadButton.East);
            Frames(1);
            input.Release(GamepadButton.East);
            Frames(2);
        }

        // Set only for the two page rows. The PauseStays checks rely on it, so that result can be
        // paired only with SoundPage or ControlsPage.
        GameObject? page = null;
        switch (shown)
        {
            case Shown.PauseOverBriefing:
                // The pause is opened by back itself, so this row presses back twice: once from
                // the briefing and once from the pause.
                Back();
                Assert.True(gm.PausePanel.ActiveSelf);
                break;
            case Shown.SoundPage or Shown.ControlsPage:
                // The pause is opened from driving here, so a back press that wrongly resumed
                // would show up as isGamePlay being true.
                gm.showGameplay();
                gm.OnclickPause();
                Frames(2);
                page = gm.PausePanel.FindChild(shown == Shown.SoundPage ? "SoundPanel" : "ControlsPanel")!;
                gm.PausePanel.FindDescendant(shown == Shown.SoundPage ? "Sound" : "Controls")!.GetComponent<Button>()!.Click();
                Frames(2);
                Assert.True(page.ActiveInHierarchy);
                break;
            case Shown.LeavingForTheMenu:
                gm.showGameplay();
                gm.OnclickPause();
                Frames(2);
                // Starts the timed way to the menu, which is still pending when back is pressed a
                // few frames later.
                gm.PausePanel.FindDescendant("Home")!.GetComponent<Button>()!.Click();
                break;
            // These three calls open the outcome panels directly, without the 5 s overlay wait of
            // showLevelFailed and its like.
            case Shown.Complete: gm.OnclickComplete(); break;
            case Shown.Failed: gm.OnClickFailed(); break;
            case Shown.TimeUp: gm.FailedDueToTime(); break;
            case Shown.Delivered:
                gm.showGameplay();
                gm.LoadingText1.SetActive(true);
                break;
            case Shown.RateUs:
                gm.showGameplay();
                gm.RateUsPannel.SetActive(true);
                // The rating panel takes the place of the HUD, so the row switches both by hand.
                gm.GamePlayPanel.SetActive(false);
                break;
        }
        Frames(2);

        Back();

        switch (expected)
        {
            case After.Pause:
                Assert.True(gm.PausePanel.ActiveSelf, "back at the briefing should open the pause menu");
                Assert.False(gm.levelDescriptionPanel.ActiveSelf);
                Assert.True(gm.isPause);
                break;
            case After.Briefing:
                Assert.True(gm.levelDescriptionPanel.ActiveSelf, "resuming a pause opened at the briefing should return to it");
                Assert.False(gm.PausePanel.ActiveSelf);
                Assert.False(gm.isGamePlay);
                break;
            case After.PauseStays:
                Assert.False(page!.ActiveInHierarchy, "the page stayed open");
                Assert.True(gm.PausePanel.ActiveSelf, "back on a page of the pause panel left the pause");
                Assert.False(gm.isGamePlay);
                break;
            case After.GoingHome:
                // A pending call is proof enough that the way home has begun; the test need not
                // sit out the wait until the menu loads.
                Assert.True(gm.IsInvoking(nameof(GameManager.LoadinForHome)), "back on an outcome panel should take the way to the menu");
                break;
            case After.StillGoingHome:
                Assert.True(gm.IsInvoking(nameof(GameManager.LoadinForHome)), "the way to the menu was stopped");
                Assert.True(gm.loadingPanel.ActiveSelf, "the overlay on the way to the menu went");
                Assert.False(gm.GamePlayPanel.ActiveSelf, "back on the way to the menu put the player back on the road");
                break;
            case After.Driving:
                Assert.True(gm.isGamePlay);
                Assert.False(gm.LoadingText1.ActiveSelf);
                Assert.False(gm.RateUsPannel.ActiveSelf);
                Assert.False(gm.PausePanel.ActiveSelf);
                // A pending pause would open its panel only after the checks above had passed, so
                // the timer is checked as well.
                Assert.False(gm.IsInvoking(nameof(GameManager.OnclickPause)), "back on a message should close it, not pause");
                break;
        }
    }
}
