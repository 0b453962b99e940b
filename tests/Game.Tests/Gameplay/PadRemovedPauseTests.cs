/*
 * Checks that losing the gamepad pauses the game while the player is driving and does nothing
 * otherwise: the pad counts as connected from the first frame and is withdrawn once the level
 * runs.
 */
using CargoHaul.Game.Tests.Autopilot;

namespace CargoHaul.Game.Tests.Gameplay;

public sealed class PadRemovedPauseTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_pad_pulled_out_while_driving_pauses_the_game(bool driving, bool pauses)
    {
        var engine = new GameEngine();
        var input = new ScriptedInput { GamepadConnected = true };
        engine.Input.Source = input;
        GameBootstrap.Configure(engine, new GameOptions { Level = 1 });
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        var gm = GameManager.instance!;
        if (driving) gm.showGameplay();
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(driving, gm.isGamePlay);
        input.GamepadConnected = false;
        // Six seconds outlast the 5 s overlay wait that comes before the pause panel.
        for (int i = 0; i < 60 * 6; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(pauses, gm.PausePanel.ActiveSelf);
        Assert.Equal(pauses, engine.Log.Contains("The gamepad went away: the game is paused."));
    }
}
