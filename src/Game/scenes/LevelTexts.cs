using CargoHaul.Kits.Vehicles;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>Fills the level's title, task description and the HUD's objective target once the level is set up.</summary>
public sealed class LevelTexts : Behaviour
{
    public GamePlayUi Ui = null!;

    protected override void Start()
    {
        int level = GameSession.Of(Engine).Level;
        var content = GameContent.Current;
        if (level < 1 || level > content.Levels.Count) return;
        var def = content.Level(level);
        string cargo = CargoNames.Plural(def.LoadingStand.Cargo);
        Ui.LevelTitle.Value = $"Level {level} - {def.Name}";
        if (Ui.levelDescriptionTitle != null) Ui.levelDescriptionTitle.Value = $"Level {level}: {def.Name}";
        int limit = def.TimeLimit;
        Ui.DescriptionBody.Value =
            $"Stop inside the loading stand's yellow bay to take on the {cargo}, carry them past the checkpoints to the unloading bay, then on to the finish.\n\n" +
            $"Time limit {NumberText.Duration(limit)}. Keep the load on and stay out of the water. " + RescueHint();
        Ui.NextButton.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Value = LevelDefinition.IsLastOfSeason(level) ? "Back to levels" : "Next level";
        if (GetComponent<HudDisplay>() is { } hud)
        {
            hud.CargoName = cargo;
            hud.DeliveredCargo = GameManager.instance?.View.Slot(level).Built?.Gameplay?.DeliveredCargo;
        }
    }

    /// <summary>"Stuck? Press R." with the key (or pad control) the rescue is bound to now, so a rebound rescue reads true.</summary>
    public static string RescueHint()
    {
        for (int slot = 0; slot < DriveBindings.Slots; slot++)
        {
            var binding = DriveBindings.Get(DriveAction.Rescue, slot);
            if (binding.Kind != BindingKind.None) return "Stuck? Press " + binding.Describe() + ".";
        }
        return "Stuck? Give the rescue a key in Controls.";
    }
}
