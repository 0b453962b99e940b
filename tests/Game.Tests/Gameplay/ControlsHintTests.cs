/*
 * Checks the text that LevelTexts.ControlsHint builds from the current DriveBindings, once on the
 * panel of an opened level and otherwise by calling the method directly. Bindings belong to the
 * current engine, so the direct tests first make a new engine current and start from the default
 * keys. The padConnected argument decides whether keys or pad controls are named.
 */
using CargoHaul.Engine.Input;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The description panel tells a first-time player which keys drive, as they are bound now.</summary>
public sealed class ControlsHintTests
{
    [Fact]
    public void The_default_keys_are_named_on_the_description_panel()
    {
        PlayScene.Open(1);
        var ui = GameManager.instance!.GetComponent<LevelTexts>()!.Ui;
        Assert.Equal("Keys: W/Up drive, S/Down brake and reverse, A/Left, D/Right steer,\nSpace handbrake, P pause.", ui.DescriptionKeys.Value);
        Assert.True(ui.DescriptionKeys.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Rebound_and_unbound_keys_read_as_they_are()
    {
        new GameEngine().MakeCurrent();
        DriveBindings.Assign(DriveAction.Throttle, 0, InputBinding.Of(KeyCode.I));
        DriveBindings.Set(DriveAction.Throttle, 1, InputBinding.None);
        DriveBindings.Set(DriveAction.Pause, 0, InputBinding.None);
        Assert.Equal("Keys: I drive, S/Down brake and reverse, A/Left, D/Right steer,\nSpace handbrake.", LevelTexts.ControlsHint(padConnected: false));
        // Only pad controls left for the handbrake: the key line leaves it out.
        DriveBindings.Set(DriveAction.Handbrake, 0, InputBinding.None);
        Assert.DoesNotContain("handbrake", LevelTexts.ControlsHint(padConnected: false));

        // With nothing bound there is no key to list, so the hint must turn into an instruction.
        for (int a = 0; a < (int)DriveAction.Count; a++)
            for (int s = 0; s < DriveBindings.Slots; s++) DriveBindings.Set((DriveAction)a, s, InputBinding.None);
        Assert.Equal("Give the driving actions keys in Controls.", LevelTexts.ControlsHint(padConnected: false));
    }

    [Fact]
    public void With_a_pad_the_line_names_its_controls()
    {
        new GameEngine().MakeCurrent();
        Assert.Equal("Pad: right trigger drives, left trigger brakes and reverses, left stick steers,\nPad A handbrake, Pad RB camera, Pad Start pause.",
            LevelTexts.ControlsHint(padConnected: true));
    }
}
