namespace CargoHaul.Game.Gameplay;

/// <summary>A pad pulled out (or run flat) while the player drives pauses the game, as the back key would.</summary>
public sealed class PadRemovedPause : Behaviour
{
    protected override void Update()
    {
        if (!Input.GamepadRemoved) return;
        var gm = GameManager.instance;
        if (gm == null || !gm.isGamePlay) return;
        Log.Info("The gamepad went away: the game is paused.");
        gm.showPause();
    }
}
