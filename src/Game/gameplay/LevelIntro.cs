namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Opens the level on its description panel once every object has started, so the clock holds while the
/// player reads the task. The rate-us levels open on their own panel instead.
/// </summary>
public sealed class LevelIntro : Behaviour
{
    protected override void Update()
    {
        Enabled = false;
        var gm = GameManager.instance;
        if (gm == null || gm.RateUsPannel.ActiveSelf) return;
        gm.ShowLevelDescription();
    }
}
