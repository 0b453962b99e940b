using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Tests.Autopilot;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// The overlay that covers the 5 s waits says what is happening. It used to read "Loading..." when the truck went
/// into the water or the pause key was pressed, and a first-time driver could not tell the level had failed.
/// </summary>
public sealed class OverlayCaptionTests
{
    [Theory]
    [InlineData("pause", "Pausing...")]
    [InlineData("failed", "Level failed")]
    [InlineData("time", "Time's up!")]
    [InlineData("complete", "Level complete!")]
    public void The_overlay_names_the_wait_it_covers(string what, string caption)
    {
        var run = new LevelRun(1);
        for (int i = 0; i < 30; i++) run.Engine.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        var hud = gm.GetComponent<HudDisplay>()!;
        switch (what)
        {
            case "pause": gm.showPause(); break;
            case "failed": gm.showLevelFailed(); break;
            case "time": gm.LevelFailedOnTimeEnd(); break;
            default: gm.showlevelComplete(); break;
        }
        run.Engine.RunFrame(1f / 60f);

        Assert.True(gm.loadingPanel.ActiveSelf);
        Assert.Equal(caption, hud.OverlayText!.Value);
    }

    // Leaving a finished or failed level for the menu or the next level loads a scene: the overlay says so, not
    // the outcome the player has already read on its panel.
    [Theory]
    [InlineData("complete", "home")]
    [InlineData("failed", "home")]
    [InlineData("complete", "next")]
    public void Leaving_after_the_outcome_reads_loading(string outcome, string way)
    {
        var run = new LevelRun(1);
        for (int i = 0; i < 30; i++) run.Engine.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        var hud = gm.GetComponent<HudDisplay>()!;
        if (outcome == "complete") gm.showlevelComplete(); else gm.showLevelFailed();
        for (int i = 0; i < 60 * 7; i++) run.Engine.RunFrame(1f / 60f);

        if (way == "home") gm.OnClickHome(); else gm.OnClickNext();
        run.Engine.RunFrame(1f / 60f);

        Assert.True(gm.loadingPanel.ActiveSelf);
        Assert.Equal("Loading...", hud.OverlayText!.Value);
    }

    // Before the first gate "Continue from checkpoint" promised a checkpoint the truck never reached: it goes back
    // to the start, with the clock still running.
    [Theory]
    [InlineData(false, HudDisplay.ContinueFromStart)]
    [InlineData(true, HudDisplay.ContinueFromCheckpoint)]
    public void The_respawn_button_says_where_the_truck_comes_back(bool passedAGate, string label)
    {
        var run = new LevelRun(1);
        for (int i = 0; i < 30; i++) run.Engine.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        var hud = gm.GetComponent<HudDisplay>()!;
        var set = run.Engine.FindObjectOfType<Checkpoint>()!.GameObject.Parent!;
        Checkpoint.lastPoint = set.GetChild(passedAGate ? 1 : 0);

        gm.showLevelFailed();
        for (int i = 0; i < 60 * 6 && !gm.levelFailedPanel.ActiveSelf; i++) run.Engine.RunFrame(1f / 60f);
        run.Engine.RunFrame(1f / 60f);

        Assert.True(gm.levelFailedPanel.ActiveSelf);
        Assert.Equal(label, hud.RespawnLabel!.Value);
    }
}
