/*
 * Follows a level choice from the saved progress, through the mode and level buttons, to the
 * loaded game scene. Tests open a MenuFixture, some with progress stored beforehand, then call the
 * menu's and selector's handlers and read the panels, the log and the active scene. Level numbers
 * run on across the modes: the first winter button is level 16. The static
 * LevelSelectionDemo.instance carries the pick over the scene change. Loading and advert breaks
 * take engine time, so tests let it pass with f.Seconds.
 */
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Menu;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// One more summer level is playable than levels counts, up to 15: 4 gives 5. Winter opens at
    /// 14 finished summer levels or when lockwinter is exactly FalsButton, upper and lower case
    /// included. The winter buttons follow levels2 even while the mode itself is locked.
    /// </summary>
    [Theory]
    // levels, levels2, lockwinter, playable summer buttons, playable winter buttons, winter open
    [InlineData(0, 0, null, 1, 1, false)]
    [InlineData(4, 0, null, 5, 1, false)]
    [InlineData(13, 0, null, 14, 1, false)]
    [InlineData(14, 0, null, 15, 1, true)]
    [InlineData(0, 16, null, 1, 15, false)]
    [InlineData(0, 0, "FalsButton", 1, 1, true)]
    [InlineData(0, 0, "falsbutton", 1, 1, false)]
    [InlineData(0, 0, "true", 1, 1, false)]
    public void Level_buttons_follow_the_saved_progress(int levels, int levels2, string? lockwinter, int summer, int winter, bool winterOpen)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt("levels", levels);
            s.SetInt("levels2", levels2);
            if (lockwinter != null) s.SetString("lockwinter", lockwinter);
        }).Open();
        var sel = f.Selector;

        Assert.Equal(15, sel.levelsMODE1.Count);
        Assert.Equal(15, sel.levelsMODE2.Count);
        Assert.Equal(Playable(summer), sel.levelsMODE1.Select(b => b.Interactable));
        Assert.Equal(Playable(summer), sel.levelsMODE1.Select(b => b.GameObject.GetChild(0).ActiveSelf));
        Assert.Equal(Playable(winter), sel.levelsMODE2.Select(b => b.Interactable));
        Assert.Equal(Playable(winter), sel.levelsMODE2.Select(b => b.GameObject.GetChild(0).ActiveSelf));
        Assert.Equal(winterOpen, sel.WinterMode!.GetComponent<Button>()!.Interactable);
        // Child 0 has opposite meanings: on a level button it is active when the level is
        // playable, on the winter button when the mode is locked.
        Assert.Equal(!winterOpen, sel.WinterMode.GetChild(0).ActiveSelf);
        Assert.Equal(!winterOpen, sel.winterLock!.ActiveSelf);
        Assert.True(f.Log.Contains("level is   " + levels));
    }

    /// <summary>
    /// Builds 15 flags with the first n true, so comparing whole lists also catches a gap or a
    /// playable level further on.
    /// </summary>
    private static bool[] Playable(int n) => Enumerable.Range(0, 15).Select(i => i < n).ToArray();

    [Fact]
    public void A_locked_level_button_cannot_be_picked()
    {
        using var f = new MenuFixture().Open();
        f.Menu.ShowLevelSelection();
        f.Selector.OnClickFirstMode();
        f.Selector.levelsMODE1[3].Click();
        Assert.Equal(1, f.Selector.CurrentLevel);
        // The pending call is looked up by method name, so if loadlevelMain is renamed this passes
        // without checking anything.
        Assert.False(f.Menu.IsInvoking("loadlevelMain"));
    }

    [Fact]
    public void A_level_pick_shows_the_loading_overlay_and_loads_the_level_4_seconds_later()
    {
        using var f = new MenuFixture(s => s.SetInt("levels2", 20)).Open();
        f.Menu.ShowLevelSelection();
        f.Selector.OnClickSecondMode();
        // The advert break uses the same LoadingPanel. Waiting until it is over means the overlay
        // seen after the click belongs to the level load.
        f.Seconds(3f);

        f.Selector.levelsMODE2[6].Click();
        var picker = LevelSelectionDemo.instance;
        // Index 6 in the winter list is level 16 + 6 = 22.
        Assert.Equal(22, picker!.CurrentLevel);
        Assert.True(f.Log.Contains("CurrentLevel = 22"));
        Assert.True(f.Selector.LoadingPanel!.ActiveSelf);
        Assert.False(f.Menu.LevelSelectionPanel.ActiveSelf);

        // The checks at 3.9 s and 4.1 s enclose the 4 second delay.
        f.Seconds(3.9f);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene.Name);
        Assert.Null(f.Menu.asyncLoader);
        f.Seconds(0.2f);
        Assert.Equal("GamePlay", f.Engine.Scenes.ActiveScene.Name);
        // The selector's record outlives the menu and still holds the pick.
        Assert.Same(picker, LevelSelectionDemo.instance);
        Assert.Equal(22, LevelSelectionDemo.instance!.CurrentLevel);
    }

    [Fact]
    public void The_hand_over_stands_still_while_time_is_frozen()
    {
        using var f = new MenuFixture().Open();
        f.Menu.LoadGamePlay();
        f.Seconds(1f);
        f.Menu.ShowQuit();
        // One second of the delay has run. Were the five frozen seconds counted, the scene would
        // have changed by now; the 3.1 s after the quit question closes bring the running time to
        // 4.1 s.
        f.Seconds(5f);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene.Name);
        f.Menu.OnClickNO();
        f.Seconds(3.1f);
        Assert.Equal("GamePlay", f.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Choosing_a_mode_saves_it_opens_its_grid_and_runs_an_advert_break()
    {
        using var f = new MenuFixture().Open();
        var sel = f.Selector;
        f.Menu.ShowLevelSelection();

        sel.OnClickFirstMode();
        Assert.Equal(1, f.Saved.GetInt("mode"));
        Assert.True(sel.firstMode!.ActiveSelf);
        Assert.False(sel.ModeSlection!.ActiveSelf);
        Assert.True(sel.levelsButton!.ActiveSelf);
        Assert.True(sel.LoadingPanel!.ActiveSelf);

        sel.OnClickLevelsBack();
        Assert.True(sel.ModeSlection.ActiveSelf);
        Assert.False(sel.firstMode.ActiveSelf);
        Assert.False(sel.levelsButton.ActiveSelf);

        // A second break that starts 1 s later overlaps the first: the first to end hides the overlay.
        f.Seconds(1f);
        sel.OnClickSecondMode();
        Assert.Equal(2, f.Saved.GetInt("mode"));
        Assert.True(sel.SecondMode!.ActiveSelf);
        // This is 1.3 s after the first break began and 0.3 s after the second. One more second
        // takes the first past its end at 2.25 s, which hides the overlay although the second is
        // still running.
        f.Seconds(0.3f);
        Assert.Equal(1, f.Interstitial.Shows);
        Assert.True(sel.LoadingPanel.ActiveSelf);
        f.Seconds(1f);
        Assert.False(sel.LoadingPanel.ActiveSelf);
        Assert.Equal(2, f.Interstitial.Shows);
    }

    [Fact]
    public void Back_from_the_level_list_shows_the_main_panel()
    {
        using var f = new MenuFixture().Open();
        f.Menu.ShowLevelSelection();
        MenuFixture.ButtonIn(f.Menu.LevelSelectionPanel, "Back").Click();
        Assert.True(f.Menu.MenuPanel.ActiveSelf);
        Assert.False(f.Menu.LevelSelectionPanel.ActiveSelf);
    }

    [Fact]
    public void Returning_to_the_menu_creates_a_new_selector_at_its_start_level()
    {
        using var f = new MenuFixture().Open();
        // A value other than the start level, so a selector that survived the reload would be
        // noticed.
        f.Selector.CurrentLevel = 9;
        var first = f.Selector;
        f.Engine.Scenes.LoadScene(MainMenuScene.BuildIndex);
        f.Step(2);
        Assert.NotSame(first, LevelSelectionDemo.instance);
        Assert.Equal(1, LevelSelectionDemo.instance!.CurrentLevel);
    }
}
