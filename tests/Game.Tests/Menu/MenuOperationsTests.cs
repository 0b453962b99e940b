/*
 * Exercises menu, level selector and store operations by calling them directly, since no button of
 * the built menu leads to them. Each test opens a fresh menu, puts panels into a state the
 * operation has to change, and then checks the panels, the saved settings or the log.
 */
using System.Reflection;
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>Menu operations no button of the built menu calls, which the game keeps for its controls to bind.</summary>
public sealed class MenuOperationsTests
{
    /// <summary>
    /// The method is found by name on the target's runtime type, so the compiler does not notice a
    /// rename; a missing method ends in a null reference here.
    /// </summary>
    private static void CallPrivate(object target, string name) =>
        target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, null);

    [Fact]
    public void Watch_video_only_writes_its_log_line()
    {
        // Cash and the rewarded advert count must both stay as they were, so the call gives no
        // reward.
        using var f = new MenuFixture().Open();
        int cash = f.Cash;
        f.Menu.WatchVideo();
        Assert.True(f.Log.Contains("Video"));
        Assert.Equal(cash, f.Cash);
        Assert.Equal(0, f.Rewarded.Shows);
    }

    [Fact]
    public void Start_loading_shows_the_menu_panel_alone()
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;
        // These two panels are opened first so that the check below proves they were closed.
        m.StorePanel.SetActive(true);
        m.LoadingPanel.SetActive(true);
        CallPrivate(m, "StartLoading");
        Assert.True(m.MenuPanel.ActiveSelf);
        Assert.All(new[] { m.LevelSelectionPanel, m.SettingPanel, m.QuitPanel, m.LoadingPanel, m.StorePanel }, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void The_selector_back_operations_bring_back_the_menu_and_the_mode_choice()
    {
        using var f = new MenuFixture().Open();
        var s = f.Selector;
        Assert.NotNull(s.LoadingPanel);
        Assert.NotNull(s.ModeSlection);
        Assert.NotNull(s.LoadingPanel1);

        // Each back operation closes its own loading panel and reopens a different target:
        // LoadingPanel leads to the main panel, LoadingPanel1 to the mode choice. The targets are
        // hidden beforehand to make their return visible.
        f.Menu.MenuPanel.SetActive(false);
        s.LoadingPanel!.SetActive(true);
        s.OnClickBackMode();
        Assert.True(f.Menu.MenuPanel.ActiveSelf);
        Assert.False(s.LoadingPanel.ActiveSelf);

        s.ModeSlection!.SetActive(false);
        s.LoadingPanel1!.SetActive(true);
        s.OnclickBackLevels();
        Assert.True(s.ModeSlection.ActiveSelf);
        Assert.False(s.LoadingPanel1.ActiveSelf);
    }

    [Fact]
    public void Unlock_truck_owns_and_selects_the_shown_truck_without_payment()
    {
        using var f = new MenuFixture().Open();
        f.Menu.OnclickStore();
        f.Step();
        var store = f.Store;
        // A fresh save starts at truck 0, so three steps reach truck 3, whose PlayerLock3 is still
        // 0, meaning not owned.
        for (int i = 0; i < 3; i++) store.Next();
        Assert.Equal(3, store.Index);
        Assert.True(store.isBuy);
        int cash = f.Cash;
        Assert.Equal(0, f.Saved.GetInt("PlayerLock3"));

        store.UnlockTruck();
        Assert.Equal(1, f.Saved.GetInt("PlayerLock3"));
        Assert.Equal(3, f.Saved.GetInt("SelectedPlayer"));
        Assert.Equal(cash, f.Cash);
        Assert.False(store.isBuy);
        Assert.Equal("Purchased!", f.Message);
    }
}
