/*
 * Runs the key-binding panel: Listen gives the navigator a callback that assigns the captured
 * control, saves it and redraws the captions from DriveBindings. _listening holds the index of the
 * waiting slot, or -1. StopListening, called on disable and before a reset, clears it before
 * cancelling, so a callback run by the cancel would change no binding.
 */
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Menu;

/// <summary>The controls panel's state: which binding is waiting for a key, the captions, and the last message.</summary>
public sealed class ControlsView : Behaviour
{
    /// <summary>
    /// Flat, action by action: with two slots each, action 3's second slot is at 3 × 2 + 1 = 7.
    /// Refresh skips null entries, but Listen needs its button present.
    /// </summary>
    public readonly Button[] Slots = new Button[(int)DriveAction.Count * DriveBindings.Slots];
    public Text? Message;
    public Slider? DeadZone;

    private int _listening = -1;

    protected override void OnEnable()
    {
        Refresh();
        if (Message != null) Message.Value = "Press a binding to change it.";
    }

    protected override void OnDisable() => StopListening();

    /// <summary>Waits for the next key or pad control for an action's slot.</summary>
    public void Listen(DriveAction action, int slot)
    {
        var nav = Engine.UI.Navigator;
        _listening = (int)action * DriveBindings.Slots + slot;
        Caption(_listening).Value = "Press a key...";
        if (Message != null) Message.Value = "Press a key or pad control for " + ActionName(action) + " (Escape cancels).";
        nav.CaptureNext(b =>
        {
            // No binding, or an index already cleared, means the capture was called off.
            int index = _listening;
            _listening = -1;
            if (b is not { } binding || index < 0)
            {
                Refresh();
                if (Message != null) Message.Value = "Nothing changed.";
                return;
            }
            // Read before Assign replaces it, because the swap message reports it as the other
            // action's new control.
            var was = DriveBindings.Get(action, slot);
            var swapped = DriveBindings.Assign(action, slot, binding);
            BindingPreferences.Save(Engine);
            Refresh();
            if (Message != null)
                Message.Value = swapped is { } other
                    ? $"{binding.Describe()} was on {ActionName(other.Action)}: it now has {was.Describe()} instead."
                    : $"{ActionName(action)}: {binding.Describe()}.";
        });
    }

    public void StopListening()
    {
        if (_listening < 0) return;
        _listening = -1;
        Engine.UI.Navigator.CancelCapture();
        Refresh();
    }

    public void ResetDefaults()
    {
        StopListening();
        DriveBindings.Reset();
        // The dead zone is set in three places so that the preference, the live input and the
        // slider agree.
        Engine.Preferences.Set(BindingPreferences.StickDeadZone, BindingPreferences.StickDeadZone.Default);
        Engine.Input.StickDeadZone = BindingPreferences.StickDeadZone.Default;
        if (DeadZone != null) DeadZone.Value = BindingPreferences.StickDeadZone.Default;
        BindingPreferences.Save(Engine);
        Refresh();
        if (Message != null) Message.Value = "Every control is back to its default.";
    }

    public void Refresh()
    {
        for (int i = 0; i < Slots.Length; i++)
            if (Slots[i] != null) Caption(i).Value = DriveBindings.Get((DriveAction)(i / DriveBindings.Slots), i % DriveBindings.Slots).Describe();
    }

    /// <summary>
    /// Throws if the button lacks a "Label" child with a Text.
    /// </summary>
    private Text Caption(int index) => Slots[index].GameObject.FindChild("Label")!.GetComponent<Text>()!;

    /// <summary>
    /// Indexed by the action's number, so the order must match DriveAction.
    /// </summary>
    public static readonly string[] ActionNames =
        ["Throttle", "Brake / reverse", "Steer left", "Steer right", "Handbrake", "Boost", "Engine on/off", "Camera", "Pause", "Rescue"];

    private static string ActionName(DriveAction action) => ActionNames[(int)action];
}
