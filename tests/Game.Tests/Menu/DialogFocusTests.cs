/*
 * Drives the menu with scripted keys and pointer moves and checks two rules for its dialogs: one
 * opened by key shows the focus on its expected button, and Escape closes a question without going
 * on to the next step back. Both theories open a MenuFixture, run three frames, bring up one
 * dialog chosen by name, and then read the panels. Input placed in f.Input is seen by the next
 * frame, which is why a step follows it.
 */
using CargoHaul.Engine.Input;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>A dialog opened from the keyboard shows the focus on its obvious button, even after the mouse was used.</summary>
public sealed class DialogFocusTests
{
    public enum Opener { EscapeInTheMenu, EnterOnAllLevels, EnterOnAllTrucks, EnterOnSoundAndView }

    [Theory]
    [InlineData(Opener.EscapeInTheMenu, "QuitPanel", "No")]
    [InlineData(Opener.EnterOnAllLevels, "confermationForLevels", "Yes")]
    [InlineData(Opener.EnterOnAllTrucks, "confermationForTrucks", "Yes")]
    [InlineData(Opener.EnterOnSoundAndView, "SoundPanel", "Done")]
    public void The_obvious_button_has_the_visible_focus(Opener opener, string dialog, string obvious)
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;
        f.Step(3);
        // The player was using the mouse: no focus shown.
        f.Input.PointerPosition = new System.Numerics.Vector2(5, 5);
        f.Step();
        // Two different positions in two frames make at least one real movement, wherever the
        // pointer was before.
        f.Input.PointerPosition = new System.Numerics.Vector2(9, 9);
        f.Step();
        Assert.False(f.Engine.UI.Navigator.FocusVisible);

        // Sets the focus from code but presses the button with a tapped Return, so the dialog
        // opens through the key path and not through a Click call.
        void EnterOn(GameObject root, string name)
        {
            f.Engine.UI.Navigator.Focus(MenuFixture.ButtonIn(root, name));
            f.Input.Tap(KeyCode.Return);
            f.Step();
        }
        switch (opener)
        {
            case Opener.EscapeInTheMenu: f.Back(); break;
            case Opener.EnterOnAllLevels: EnterOn(m.MenuPanel, "allLevelsButton"); break;
            case Opener.EnterOnAllTrucks: EnterOn(m.MenuPanel, "allTrucksButton"); break;
            case Opener.EnterOnSoundAndView:
                m.OnClickSetting();
                // The Sound button sits inside the settings panel, so that panel must be open for
                // a frame before the focus goes to it.
                f.Step();
                EnterOn(m.SettingPanel, "Sound");
                break;
        }
        f.Seconds(0.5f);

        var panel = dialog switch
        {
            "QuitPanel" => m.QuitPanel,
            "confermationForLevels" => m.confermationForLevels,
            "confermationForTrucks" => m.confermationForTrucks,
            _ => m.SettingPanel.FindChild(dialog)!,
        };
        Assert.True(panel.ActiveInHierarchy, $"{dialog} did not open");
        var nav = f.Engine.UI.Navigator;
        Assert.True(nav.FocusVisible, "the focus is hidden");
        Assert.Same(MenuFixture.ButtonIn(panel, obvious), nav.Focused);
    }

    /// <summary>Escape answers a question with its way out and leaves the screen behind it as it was.</summary>
    [Theory]
    [InlineData("confermationForLevels")]
    [InlineData("confermationForTrucks")]
    [InlineData("NotEnoughCoins")]
    [InlineData("PurchasePanel")]
    [InlineData("QuitPanel")]
    public void Escape_closes_a_question_with_its_way_out(string dialog)
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;
        f.Step(3);
        var panel = dialog switch
        {
            "confermationForLevels" => m.confermationForLevels,
            "confermationForTrucks" => m.confermationForTrucks,
            "NotEnoughCoins" => m.NotEnoughCoins,
            "PurchasePanel" => m.PurchasePanel,
            _ => m.QuitPanel,
        };
        // ShowQuit also freezes time, while the other questions are merely activated. The time
        // scale check at the end therefore proves a restart for the quit question alone.
        if (dialog == "QuitPanel") m.ShowQuit();
        else panel.SetActive(true);
        f.Step();
        f.Back();
        Assert.False(panel.ActiveInHierarchy, $"Escape left {dialog} open");
        Assert.True(m.MenuPanel.ActiveSelf, "the main panel should be back");
        Assert.False(m.QuitPanel.ActiveSelf, "Escape on a question must not go on to the quit question");
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }
}
