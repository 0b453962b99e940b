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
        Ui.DescriptionBody.Value = Description(def);
        if (Ui.DescriptionKeys != null) Ui.DescriptionKeys.Value = ControlsHint(Engine.Input.GamepadConnected);
        Ui.NextButton.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Value = LevelDefinition.IsLastOfSeason(level) ? "Back to levels" : "Next level";
        if (GetComponent<HudDisplay>() is { } hud)
        {
            hud.CargoName = cargo;
            hud.DeliveredCargo = GameManager.instance?.View.Slot(level).Built?.Gameplay?.DeliveredCargo;
        }
    }

    /// <summary>
    /// The level's task as the description panel tells it, from the level's own file: its cargo, how many
    /// checkpoints stand between the stands and its time limit.
    /// </summary>
    public static string Description(LevelDefinition def)
    {
        int gates = def.Checkpoints.Count;
        string past = gates switch
        {
            0 => "",
            1 => " past the checkpoint",
            _ => $" past the {gates} checkpoints",
        };
        return $"Stop inside the loading stand's yellow bay to take on the {CargoNames.Plural(def.LoadingStand.Cargo)}, carry them{past} to the unloading bay, then on to the finish.\n\n" +
            $"Time limit {NumberText.Duration(def.TimeLimit)}. Keep the load on and stay out of the water. " + RescueHint();
    }

    /// <summary>
    /// How to drive, in one or two lines for the description panel: the keys bound now ("W/Up drive, S/Down brake
    /// and reverse, ..."), or the pad's controls when one is connected, so a first-time player knows what to press.
    /// </summary>
    public static string ControlsHint(bool padConnected)
    {
        var sb = new System.Text.StringBuilder(160);
        if (padConnected)
        {
            sb.Append("Pad: right trigger drives, left trigger brakes and reverses, left stick steers");
            int padSplit = sb.Length;
            Part(sb, DriveAction.Handbrake, "handbrake", pad: true);
            Part(sb, DriveAction.Camera, "camera", pad: true);
            Part(sb, DriveAction.Pause, "pause", pad: true);
            if (sb.Length > padSplit) sb[padSplit + 1] = '\n';
            return sb.Append('.').ToString();
        }
        sb.Append("Keys:");
        int start = sb.Length;
        Part(sb, DriveAction.Throttle, "drive", pad: false);
        Part(sb, DriveAction.Brake, "brake and reverse", pad: false);
        Part(sb, DriveAction.Left, null, pad: false);
        Part(sb, DriveAction.Right, "steer", pad: false);
        int split = sb.Length;
        Part(sb, DriveAction.Handbrake, "handbrake", pad: false);
        Part(sb, DriveAction.Pause, "pause", pad: false);
        if (sb.Length == start) return "Give the driving actions keys in Controls.";
        // Two even lines on the panel: the pedals and steering, then the rest.
        if (split > start && sb.Length > split) sb[split + 1] = '\n';
        sb.Remove(start, 1);
        return sb.Append('.').ToString();
    }

    // ", W/Up drive": the action's controls of one kind (keys, or pad buttons and sticks), skipped when it has none.
    private static void Part(System.Text.StringBuilder sb, DriveAction action, string? what, bool pad)
    {
        int before = sb.Length;
        for (int slot = 0; slot < DriveBindings.Slots; slot++)
        {
            var b = DriveBindings.Get(action, slot);
            bool isPad = b.Kind is BindingKind.PadButton or BindingKind.PadAxis;
            if (b.Kind == BindingKind.None || isPad != pad) continue;
            sb.Append(sb.Length == before ? ", " : "/").Append(b.Describe());
        }
        if (sb.Length != before && what != null) sb.Append(' ').Append(what);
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
