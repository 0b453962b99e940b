using CargoHaul.Game.Gameplay;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Replays;

/// <summary>
/// Stands where the built-in driver stood in a recorded run and does what the recording says it did in each
/// frame: the truck's pedals and the panel buttons it pressed. Device input comes from the replay itself.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    protected override void Update()
    {
        var player = ReplayPlayback.Current?.Player;
        if (player == null) return;
        var aux = player.Aux;
        int click = (int)aux[RunRecording.AuxClick];
        if (click > 0 && click < RunRecording.ScriptedClicks.Length && GameManager.instance is { } gm)
        {
            var (panelName, buttonName) = RunRecording.ScriptedClicks[click];
            var panel = panelName switch
            {
                "levelDescriptionPanel" => gm.levelDescriptionPanel,
                "RateUsPannel" => gm.RateUsPannel,
                _ => gm.levelFailedPanel,
            };
            var b = panel.FindDescendant(buttonName)?.GetComponent<Button>();
            if (b is { Interactable: true } && b.IsActiveAndEnabled) b.Click();
        }
        if (aux[RunRecording.AuxTruck] != 0f && TruckController.Current is { } truck)
            truck.SetExternalInput(aux[RunRecording.AuxThrottle], aux[RunRecording.AuxBrake], aux[RunRecording.AuxSteer],
                aux[RunRecording.AuxHandbrake], aux[RunRecording.AuxBoost]);
    }
}
