namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// The menu worked by keys or a pad alone: a screen opened from a button and closed again with the back step hands
/// the focus back to that button, so the player carries on where they were; a screen opens with the focus on its
/// obvious choice.
/// </summary>
public sealed class FocusReturnTests
{
    public enum Pad { Keys, Gamepad }

    [Theory]
    [InlineData("Shop", Pad.Keys)]
    [InlineData("Settings", Pad.Gamepad)]
    [InlineData("Garage", Pad.Keys)]
    [InlineData("Quit", Pad.Gamepad)]
    [InlineData("Sound", Pad.Keys)]
    [InlineData("Controls", Pad.Gamepad)]
    public void Back_returns_the_focus_to_the_button_that_opened_the_screen(string opener, Pad pad)
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;
        var nav = f.Engine.UI.Navigator;
        f.Input.GamepadConnected = pad == Pad.Gamepad;
        void Press(KeyCode key, GamepadButton button)
        {
            if (pad == Pad.Keys) f.Input.Tap(key);
            else f.Input.Hold(button);
            f.Step();
            f.Input.Release(button);
            f.Step(2);
        }

        var root = opener is "Sound" or "Controls" ? m.SettingPanel : m.MenuPanel;
        if (root == m.SettingPanel) m.OnClickSetting();
        f.Step(2);
        var button = MenuFixture.ButtonIn(root, opener);
        nav.Focus(button);
        Press(KeyCode.Return, GamepadButton.South);
        Assert.NotSame(button, nav.Focused);

        Press(KeyCode.Escape, GamepadButton.East);

        Assert.True(button.GameObject.ActiveInHierarchy, $"back did not return to the screen of {opener}");
        Assert.Same(button, nav.Focused);
        Assert.True(nav.FocusVisible);
    }

    [Fact]
    public void The_settings_open_with_the_focus_on_the_chosen_steering_scheme()
    {
        using var f = new MenuFixture(s => s.SetInt("C_CONTROL", 2)).Open();
        var nav = f.Engine.UI.Navigator;
        nav.Focus(MenuFixture.ButtonIn(f.Menu.MenuPanel, "Settings"));
        f.Input.Tap(KeyCode.Return);
        f.Step(3);
        Assert.True(f.Menu.SettingPanel.ActiveSelf);
        Assert.Equal("Scheme Wheel", nav.Focused?.Name);
    }
}
