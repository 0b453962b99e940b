/*
 * Runs the rewards and unlocks offered on the level panels and checks the saved keys they leave.
 * Level opens level 3 with a given purse, with or without the menu scene registered, and most
 * tests run both ways because the outcome must be the same whether or not a StoreManager exists.
 * The last test returns to the menu and checks that it shows the purchases made in the level.
 */
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.Tests.Gameplay;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>The gameplay panels' store offers, run while the menu that holds the store is gone.</summary>
public sealed class StoreForwardTests
{
    /// <summary>
    /// Cash and mode are written before Open, so the level starts with them in place.
    /// </summary>
    private static LevelFixture Level(bool throughMenu, int cash)
    {
        var f = new LevelFixture();
        if (throughMenu) f.Engine.Scenes.Register(MainMenuScene.BuildIndex, MainMenuScene.Name, MainMenuScene.Build);
        f.Engine.Settings.SetInt("TotalCash", cash);
        f.Engine.Settings.SetInt("mode", 1);
        return f.Open(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_reward_after_a_finished_level_makes_800_in_all(bool throughMenu)
    {
        var f = Level(throughMenu, 1000);
        // Proves the two cases differ as intended: a store instance exists only when the menu
        // scene was registered.
        Assert.Equal(throughMenu, StoreManager.instance != null);
        f.Gm.showlevelComplete();
        f.Seconds(5.1f);
        // Finishing the level has paid 500 by now (1000 to 1500); the video then adds 300, which
        // makes the 800.
        Assert.Equal(1500, f.Engine.Settings.GetInt("TotalCash"));

        f.Gm.RewardForWatchVideo();

        Assert.Equal(1800, f.Engine.Settings.GetInt("TotalCash"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Unlocking_all_levels_from_a_level(bool throughMenu, bool enough)
    {
        // The short case lacks a single unit of cash, which pins the limit to the price itself.
        var f = Level(throughMenu, enough ? StoreEconomy.AllLevelsPrice : StoreEconomy.AllLevelsPrice - 1);
        var before = f.Engine.Settings.Snapshot();

        f.Gm.UnLockAllLevels();

        var s = f.Engine.Settings;
        if (!enough)
        {
            // The whole snapshot is compared, so a refused purchase may not write any key, not
            // just leave the cash alone.
            Assert.Equal(before, s.Snapshot());
            return;
        }
        Assert.Equal(0, s.GetInt("TotalCash"));
        Assert.Equal((14, 30), (s.GetInt("levels"), s.GetInt("levels2")));
        Assert.Equal("FalsButton", s.GetString("lockwinter"));
        Assert.Equal("true", s.GetString("AllLevels"));
        // The purchase must not take the player out of the level.
        Assert.Equal("GamePlay", f.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Unlocking_all_trucks_from_a_level(bool throughMenu, bool enough)
    {
        var f = Level(throughMenu, enough ? StoreEconomy.AllTrucksPrice : StoreEconomy.AllTrucksPrice - 1);
        var before = f.Engine.Settings.Snapshot();

        f.Gm.UnlockAllTrucks();

        var s = f.Engine.Settings;
        if (!enough)
        {
            Assert.Equal(before, s.Snapshot());
            return;
        }
        Assert.Equal(0, s.GetInt("TotalCash"));
        Assert.Equal(new[] { 1, 1, 1, 1 }, Enumerable.Range(1, 4).Select(i => s.GetInt("PlayerLock" + i)));
        Assert.Equal("true", s.GetString("alltrucks"));
    }

    [Fact]
    public void Offers_bought_in_a_level_are_disabled_at_the_next_menu_visit()
    {
        // Pays for both offers exactly, so neither purchase is refused.
        var f = Level(true, StoreEconomy.AllTrucksPrice + StoreEconomy.AllLevelsPrice);
        f.Gm.UnlockAllTrucks();
        f.Gm.UnLockAllLevels();
        // The menu is built after the purchases, so its buttons have to take their state from what
        // was saved.
        f.Engine.Scenes.LoadScene(MainMenuScene.BuildIndex);
        f.Step(3);
        var m = MenuManager.instance!;
        Assert.False(m.allTrucksButton.GetComponent<Button>()!.Interactable);
        Assert.False(m.allLevelsButton.GetComponent<Button>()!.Interactable);
        Assert.True(LevelSelectionDemo.instance!.WinterMode!.GetComponent<Button>()!.Interactable);
        // All 15 winter levels can be chosen, not just the first.
        Assert.Equal(15, LevelSelectionDemo.instance.levelsMODE2.Count(b => b.Interactable));
    }
}
