using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Tests.Autopilot;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// The overlay that covers the 5 s waits says what is happening. It used to read "Loading..." when the truck went
/// into the water or the pause key was pressed, and a first-time driver could not tell the level had failed.
/// </summary>
[Collection(StaticsCollection.Name)]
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
}
