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

    [Theory]
    // Fresh: level 1. Four summer levels finished: level 5, the next to play. All summer levels finished: the last.
    [InlineData(0, 1, "Level 1")]
    [InlineData(4, 1, "Level 5")]
    [InlineData(15, 1, "Level 15")]
    // The winter levels all open with the first one finished: the first not yet finished after it.
    [InlineData(16, 2, "Level 17")]
    public void A_level_grid_opens_with_the_focus_on_the_level_to_play_next(int progress, int mode, string expected)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt("levels", mode == 1 ? progress : 14);
            s.SetInt("levels2", mode == 2 ? progress : 0);
        }).Open();
        var nav = f.Engine.UI.Navigator;
        f.Menu.ShowLevelSelection();
        f.Step(2);
        f.Input.Tap(KeyCode.DownArrow);
        f.Step(2);
        if (mode == 1) f.Selector.OnClickFirstMode();
        else f.Selector.OnClickSecondMode();
        // The advert break's overlay covers the grid for 2.25 s.
        f.Seconds(3f);
        Assert.Equal(expected, nav.Focused?.Name);
    }

    [Theory]
    [InlineData("ooo", "...", 0)]
    [InlineData("ooox", "ff..", 2)]
    [InlineData("ooo", "fff", 2)]
    [InlineData("xxx", "...", 0)]
    [InlineData("xoo", "f.f", 1)]
    public void The_focus_rule_picks_the_first_playable_unfinished_level(string playable, string finished, int expected)
    {
        var open = playable.Select(c => c == 'o').ToList();
        var done = finished.Select(c => c == 'f').ToList();
        Assert.Equal(expected, CargoHaul.Game.Menu.NextLevelFocus.Pick(open, done));
    }
}
