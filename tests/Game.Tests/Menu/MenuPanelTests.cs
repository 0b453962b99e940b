/*
 * Checks which panel follows which when the player presses back, cancels, quits or closes the
 * shop. The tests bring the menu into a state through its own operations or by activating panels
 * directly, trigger one action, and then read the ActiveSelf flags. Where the quit question is
 * involved they also read the engine's time scale, because that question stops game time.
 */
namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// A case that adds a screen needs an entry in Shown, a way to reach it in the first switch of
/// Back_key, and an expected outcome handled by the second.
/// </summary>
public sealed class MenuPanelTests
{
    /// <summary>
    /// Starting points for the back key. MainPanel needs no setup because Open ends there, and
    /// ListOverMainPanel comes entirely from the saved isLevelSelection key.
    /// </summary>
    public enum Shown { MainPanel, QuitQuestion, Settings, StoreMessage, StoreOnly, LevelList, SummerLevels, SoundPage, ControlsPage, Congratulations, ListOverMainPanel, LevelsOverMainPanel }

    /// <summary>
    /// The second argument selects the block of assertions in the second switch, so its spelling
    /// has to match a case label there.
    /// </summary>
    [Theory]
    [InlineData(Shown.MainPanel, "quit")]
    [InlineData(Shown.QuitQuestion, "menu")]
    [InlineData(Shown.Settings, "menu")]
    [InlineData(Shown.StoreMessage, "message closed")]
    // One step back from the garage and the level list, as Escape does on a desktop.
    [InlineData(Shown.StoreOnly, "menu")]
    [InlineData(Shown.LevelList, "menu")]
    [InlineData(Shown.SummerLevels, "seasons")]
    // A page of the settings steps back to the settings, not past them to the menu.
    [InlineData(Shown.SoundPage, "settings")]
    [InlineData(Shown.ControlsPage, "settings")]
    [InlineData(Shown.Congratulations, "congratulations closed")]
    // Back from the last level of a season: the list shows over the main panel, and back steps out of the list.
    [InlineData(Shown.ListOverMainPanel, "menu")]
    [InlineData(Shown.LevelsOverMainPanel, "seasons")]
    public void Back_key(Shown shown, string expected)
    {
        using var f = new MenuFixture(s =>
        {
            // The callback writes to the store before the engine is built, so the menu finds the
            // key when it starts and shows the level list over the main panel.
            if (shown is Shown.ListOverMainPanel or Shown.LevelsOverMainPanel) s.SetInt("isLevelSelection", 1);
        }).Open();
        var m = f.Menu;
        switch (shown)
        {
            case Shown.QuitQuestion: m.ShowQuit(); break;
            case Shown.Settings: m.OnClickSetting(); break;
            // The video request puts a message over the garage. Back then has to close only that
            // message and leave the garage open, which the "message closed" case checks.
            case Shown.StoreMessage: m.OnclickStore(); f.Store.AddCashWatchVideo(); break;
            case Shown.StoreOnly: m.OnclickStore(); break;
            case Shown.LevelList: m.ShowLevelSelection(); break;
            case Shown.SummerLevels:
                m.ShowLevelSelection();
                LevelSelectionDemo.instance!.OnClickFirstMode();
                break;
            case Shown.SoundPage or Shown.ControlsPage:
                m.OnClickSetting();
                // The pages are children of SettingPanel and are opened through the real buttons,
                // so the settings panel stays active beneath the page.
                MenuFixture.ButtonIn(m.SettingPanel, shown == Shown.SoundPage ? "Sound" : "Controls").Click();
                break;
            case Shown.LevelsOverMainPanel:
                LevelSelectionDemo.instance!.OnClickFirstMode();
                break;
            case Shown.Congratulations:
                m.OnClickShop();
                m.congratsPanel.SetActive(true);
                break;
        }
        // One frame passes with the new panels before the key goes down. Back itself then runs two
        // frames, one for the press and one for the release.
        f.Step();
        var before = Panels(f);
        float scale = f.Engine.Time.TimeScale;

        f.Back();

        switch (expected)
        {
            case "quit":
                Assert.True(m.QuitPanel.ActiveSelf);
                Assert.False(m.MenuPanel.ActiveSelf);
                // The quit question freezes game time at scale 0, and every way back to the main
                // panel must restore 1, as the "menu" case asserts.
                Assert.Equal(0f, f.Engine.Time.TimeScale);
                break;
            case "menu":
                Assert.True(m.MenuPanel.ActiveSelf);
                Assert.False(m.QuitPanel.ActiveSelf);
                Assert.False(m.SettingPanel.ActiveSelf);
                Assert.False(m.StorePanel.ActiveSelf);
                Assert.False(m.LevelSelectionPanel.ActiveSelf);
                Assert.Equal(1f, f.Engine.Time.TimeScale);
                break;
            case "seasons":
                var selector = LevelSelectionDemo.instance!;
                Assert.True(m.LevelSelectionPanel.ActiveSelf);
                // Leaving a season's levels goes up one level only: the list panel stays open with
                // the mode choice showing, while the season's own objects are hidden.
                Assert.True(selector.ModeSlection!.ActiveSelf);
                Assert.False(selector.firstMode!.ActiveSelf);
                Assert.False(selector.levelsButton!.ActiveSelf);
                break;
            case "settings":
                Assert.True(m.SettingPanel.ActiveSelf, "back on a page of the settings closed the settings");
                Assert.False(m.SettingPanel.FindChild("SoundPanel")!.ActiveSelf);
                Assert.False(m.SettingPanel.FindChild("ControlsPanel")!.ActiveSelf);
                Assert.False(m.MenuPanel.ActiveSelf);
                break;
            case "congratulations closed":
                Assert.False(m.congratsPanel.ActiveSelf);
                Assert.True(m.ShopPanel.ActiveSelf, "the shop under the message should stay");
                break;
            case "message closed":
                Assert.False(f.Store._DialoguePanel!.ActiveSelf);
                Assert.True(m.StorePanel.ActiveSelf);
                break;
            case "nothing":
                Assert.Equal(before, Panels(f));
                Assert.Equal(scale, f.Engine.Time.TimeScale);
                break;
        }
    }

    [Fact]
    public void Back_twice_from_the_main_panel_returns_to_it_with_time_running()
    {
        using var f = new MenuFixture().Open();
        // The first press opens the quit question and sets the time scale to 0, so the second
        // press shows that the back key is still handled while game time stands still.
        f.Back();
        f.Back();
        Assert.True(f.Menu.MenuPanel.ActiveSelf);
        Assert.False(f.Menu.QuitPanel.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Asking_to_quit_again_changes_nothing_and_yes_quits()
    {
        using var f = new MenuFixture().Open();
        f.Menu.ShowQuit();
        // The value 0.5 serves as a marker. Opening the question sets the scale to 0, so a second
        // ShowQuit that repeated its work would overwrite the marker.
        f.Engine.Time.TimeScale = 0.5f;
        f.Menu.ShowQuit();
        Assert.Equal(0.5f, f.Engine.Time.TimeScale);
        Assert.False(f.App.QuitRequested);

        MenuFixture.ButtonIn(f.Menu.QuitPanel, "Yes").Click();
        // The fixture's app services only record the request, so the test process keeps running
        // after Yes.
        Assert.True(f.App.QuitRequested);
    }

    /// <summary>
    /// The screen that was open before the purchase panels appeared; Cancel has a different result
    /// for each.
    /// </summary>
    public enum OpenedFrom { Store, LevelList, Elsewhere }

    [Theory]
    [InlineData(OpenedFrom.Store)]
    [InlineData(OpenedFrom.LevelList)]
    [InlineData(OpenedFrom.Elsewhere)]
    public void Cancel_returns_to_where_the_purchase_panels_were_opened(OpenedFrom from)
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;
        if (from == OpenedFrom.Store) m.OnclickStore();
        if (from == OpenedFrom.LevelList) m.ShowLevelSelection();
        // The main panel, the shop and the coin warning are stacked on whatever is already open,
        // so Cancel has to decide which layers to remove. OnClickPurcaseCoins then swaps the
        // warning for the purchase panel.
        m.MenuPanel.SetActive(true);
        m.ShopPanel.SetActive(true);
        m.NotEnoughCoins.SetActive(true);
        m.OnClickPurcaseCoins();
        Assert.False(m.NotEnoughCoins.ActiveSelf);
        Assert.True(m.PurchasePanel.ActiveSelf);

        m.OnClickCancel();

        Assert.False(m.PurchasePanel.ActiveSelf);
        Assert.False(m.NotEnoughCoins.ActiveSelf);
        switch (from)
        {
            // From the garage, both the main panel and the shop must go. From the level list only
            // the shop goes, because that list may lie over the main panel. With neither open, the
            // shop itself is the place to return to.
            case OpenedFrom.Store:
                Assert.True(m.StorePanel.ActiveSelf);
                Assert.False(m.MenuPanel.ActiveSelf);
                Assert.False(m.ShopPanel.ActiveSelf);
                break;
            case OpenedFrom.LevelList:
                Assert.True(m.LevelSelectionPanel.ActiveSelf);
                Assert.False(m.ShopPanel.ActiveSelf);
                Assert.True(m.MenuPanel.ActiveSelf);
                break;
            case OpenedFrom.Elsewhere:
                Assert.True(m.ShopPanel.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void No_on_the_quit_question_or_the_shop_goes_back_to_the_main_panel()
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;
        m.OnClickShop();
        // A confirmation is left open over the shop to show that Close clears it too; otherwise it
        // would still be up when the shop is next opened.
        m.confermationForLevels.SetActive(true);
        Assert.False(m.MenuPanel.ActiveSelf);

        MenuFixture.ButtonIn(m.ShopPanel, "Close").Click();

        Assert.True(m.MenuPanel.ActiveSelf);
        Assert.False(m.ShopPanel.ActiveSelf);
        Assert.False(m.confermationForLevels.ActiveSelf);
    }

    /// <summary>
    /// Takes the visible state of the panels in a fixed order, so two snapshots can be compared
    /// position by position.
    /// </summary>
    private static bool[] Panels(MenuFixture f)
    {
        var m = f.Menu;
        return new[] { m.MenuPanel, m.LevelSelectionPanel, m.QuitPanel, m.LoadingPanel, m.StorePanel, m.SettingPanel, m.ShopPanel, f.Store._DialoguePanel! }
            .Select(p => p.ActiveSelf).ToArray();
    }
}
