/*
 * Tests the truck showroom, the bulk unlocks, the cash rewards and the truck colours, mostly by
 * calling StoreManager directly and then reading the saved keys, the labels and the buttons.
 * OpenStore gives a fixture with the store page open on truck 0, and the tests browse from there
 * with Next and Previous. Purchases are tried with the exact price and with one less: the first
 * must leave 0 cash and change only the expected keys, the second must change none. Offers whose
 * goods are owned must be disabled and must take nothing when called again.
 */
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Menu;

public sealed class StoreTests
{
    /// <summary>
    /// Writes the cash and any further keys before the menu opens, then steps a frame so that the
    /// store page is up to date. The extra writer runs last and can replace the cash. The caller
    /// owns the fixture and disposes of it.
    /// </summary>
    private static MenuFixture OpenStore(int cash, Action<CargoHaul.Engine.Storage.SettingsStore>? more = null)
    {
        var f = new MenuFixture(s =>
        {
            s.SetInt("TotalCash", cash);
            more?.Invoke(s);
        }).Open();
        f.Menu.OnclickStore();
        f.Step();
        return f;
    }

    private static Button BuyButton(MenuFixture f) => f.Store.btnBuy!;
    /// <summary>
    /// The picture tells what the next press of the button does: BuyImage means it purchases,
    /// NextImage means it selects an owned truck.
    /// </summary>
    private static Texture2D? BuyPicture(MenuFixture f) => BuyButton(f).GetComponent<Image>()!.Sprite;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Buying_a_truck_with_exact_or_short_cash(int shortBy)
    {
        // The case value is how much cash is missing: 0 pays the price exactly, 1 is the closest
        // refusal.
        int price = MainMenuScene.TruckPrices[2];
        using var f = OpenStore(price - shortBy);
        // Two steps from truck 0 reach truck 2, the one whose price was used for the purse.
        f.Store.Next();
        f.Store.Next();
        Assert.True(f.Store.isBuy);
        Assert.Same(f.Store.BuyImage, BuyPicture(f));
        Assert.True(f.Store.LockImage!.GameObject.ActiveSelf);
        // Taken after browsing, so the refused case compares only what Buy itself does.
        var before = f.Saved.Snapshot();

        f.Store.Buy();

        if (shortBy == 0)
        {
            Assert.Equal(0, f.Cash);
            Assert.Equal(1, f.Saved.GetInt("PlayerLock2"));
            Assert.Equal("Purchased!", f.Message);
            Assert.Same(f.Store.NextImage, BuyPicture(f));
            Assert.False(f.Store.LockImage.GameObject.ActiveSelf);
            Assert.Equal("0", f.Store.TotalCash!.Value);
            // Bought, not yet chosen: the next press selects it.
            Assert.Equal(0, f.Saved.GetInt("SelectedPlayer"));
            f.Store.Buy();
            Assert.Equal(2, f.Saved.GetInt("SelectedPlayer"));
            Assert.True(f.Menu.LevelSelectionPanel.ActiveSelf);
            Assert.False(f.Menu.StorePanel.ActiveSelf);
        }
        else
        {
            Assert.Equal(before, f.Saved.Snapshot());
            Assert.Equal("Not Enough Cash!", f.Message);
            // The log says "Coins" where the screen says "Cash"; the two texts are checked
            // separately.
            Assert.True(f.Log.Contains("Not Enough Coins!"));
            Assert.True(f.Store.isBuy);
        }
    }

    [Fact]
    public void Browsing_wraps_round_and_shows_one_truck_at_a_time()
    {
        using var f = OpenStore(100);
        var s = f.Store;
        GameObject Model(int i) => s.StoreElements[i]._Element!;

        // From truck 0, stepping back wraps to the last of the five trucks, index 4.
        s.Previous();
        f.Step();
        Assert.Equal(4, s.Index);
        Assert.Equal(new[] { false, false, false, false, true }, Enumerable.Range(0, 5).Select(i => Model(i).ActiveSelf));
        // The camera has to follow the truck on show, or it would go on aiming at one that is now
        // hidden.
        Assert.Same(Model(4).Transform, s.Cam!.target);
        Assert.Equal("Blizzard", s._NameText!.Value);
        Assert.Equal(MainMenuScene.TruckPrices[4].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), s._PriceText!.Value);
        Assert.False(s.CostmizationPannel!.ActiveSelf);

        // Stepping forward from 4 wraps to 0. Truck 0 is owned from the start, so isBuy is false,
        // and it brings back the customisation panel that truck 4 hid.
        s.Next();
        f.Step();
        Assert.Equal(0, s.Index);
        Assert.True(Model(0).ActiveSelf);
        Assert.False(Model(4).ActiveSelf);
        Assert.True(s.CostmizationPannel.ActiveSelf);
        Assert.False(s.isBuy);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_stays_a_full_3_seconds()
    {
        using var f = OpenStore(100);
        f.Store.Next();
        // 100 in cash is short of truck 1's price, which puts up the first message.
        f.Store.Buy();
        Assert.Equal("Not Enough Cash!", f.Message);
        f.Seconds(2f);
        f.Store.AddCashWatchVideo();
        Assert.Equal("Watch to Get Cash", f.Message);
        // The second message starts at 2 seconds. At 4.5 the first one's 3 seconds are long over,
        // so a leftover timer would have cleared the text; at 5.1 the second one's own time has
        // run out.
        f.Seconds(2.5f);
        Assert.Equal("Watch to Get Cash", f.Message);
        f.Seconds(0.6f);
        Assert.Null(f.Message);
    }

    /// <summary>
    /// Each unlock runs twice, once with exactly its price in the purse and once with one less. The
    /// prices are written out as numbers, so a changed price shows up here.
    /// </summary>
    [Theory]
    [InlineData("UnlockAllTruck", 18000, true)]
    [InlineData("UnlockAllTruck", 18000, false)]
    [InlineData("UnLock1st2Trucks", 5000, true)]
    [InlineData("UnLock1st2Trucks", 5000, false)]
    [InlineData("UnLocklast2Trucks", 10000, true)]
    [InlineData("UnLocklast2Trucks", 10000, false)]
    [InlineData("UnLockAllLevels", 30000, true)]
    [InlineData("UnLockAllLevels", 30000, false)]
    [InlineData("UnLockSummerMode", 10000, true)]
    [InlineData("UnLockSummerMode", 10000, false)]
    [InlineData("UnLockWinterMode", 20000, true)]
    [InlineData("UnLockWinterMode", 20000, false)]
    [InlineData("UnLockWinterlock", 10000, true)]
    [InlineData("UnLockWinterlock", 10000, false)]
    public void Bulk_unlocks_with_exact_or_short_cash(string unlock, int price, bool exact)
    {
        using var f = new MenuFixture(s => s.SetInt("TotalCash", exact ? price : price - 1)).Open();
        var m = f.Menu;
        var sel = f.Selector;
        m.ShowLevelSelection();
        // Both questions are opened by hand so that the checks can see the unlock close the one
        // that belongs to it.
        m.confermationForTrucks.SetActive(true);
        m.confermationForLevels.SetActive(true);
        var before = f.Saved.Snapshot();

        Run(f.Store, unlock);

        if (!exact)
        {
            // A refusal saves nothing; it only shows the not-enough panel and closes the question
            // of the offer that was tried.
            Assert.Equal(before, f.Saved.Snapshot());
            Assert.True(m.NotEnoughCoins.ActiveSelf);
            Assert.False(m.congratsPanel.ActiveSelf);
            if (unlock == "UnlockAllTruck") Assert.False(m.confermationForTrucks.ActiveSelf);
            if (unlock == "UnLockAllLevels") Assert.False(m.confermationForLevels.ActiveSelf);
            return;
        }

        // The purse held the exact price, so the cash must end at 0 for each unlock.
        var expected = new Dictionary<string, object> { ["TotalCash"] = 0 };
        foreach (var (k, v) in Changes(unlock)) expected[k] = v;
        var after = f.Saved.Snapshot();
        // Picks the keys that are new or hold another value than before.
        var changed = after.Where(kv => !before.TryGetValue(kv.Key, out var old) || !old.Equals(kv.Value)).ToDictionary(kv => kv.Key, kv => kv.Value);
        // Comparing whole sets also catches a key that should not have been written. Both sides
        // are sorted, so the order of writing plays no part.
        Assert.Equal(expected.OrderBy(k => k.Key), changed.OrderBy(k => k.Key));
        Assert.False(m.NotEnoughCoins.ActiveSelf);
        // Opening the winter lock alone is the one unlock here that shows no congratulations
        // panel.
        Assert.Equal(unlock != "UnLockWinterlock", m.congratsPanel.ActiveSelf);
        Assert.Equal("0", f.Store.TotalCash!.Value);

        // The offers and level buttons are read after 3.1 seconds, so these checks are about the
        // state that lasts.
        f.Seconds(3.1f);
        // Offers by place: 0 the first two trucks, 1 the last two, 2 the summer levels, 3 the
        // winter levels.
        bool Offer(int i) => m.ShopPanel.GetChild(i).GetComponentInChildren<Button>(includeInactive: true)!.Interactable;
        bool Winter() => sel.WinterMode!.GetComponent<Button>()!.Interactable;
        int Summer() => sel.levelsMODE1.Count(b => b.Interactable);
        int WinterLevels() => sel.levelsMODE2.Count(b => b.Interactable);
        var allTrucks = m.allTrucksButton.GetComponent<Button>()!;
        var storeAllTrucks = f.Store.alltrucksButoon!.GetComponent<Button>()!;
        var allLevels = m.allLevelsButton.GetComponent<Button>()!;
        switch (unlock)
        {
            case "UnlockAllTruck":
                // The full truck purchase contains both packs, so they close with it, along with
                // the all-trucks buttons in the menu and the store; the level offers stay open.
                Assert.False(Offer(0) || Offer(1) || allTrucks.Interactable || storeAllTrucks.Interactable);
                Assert.True(Offer(2) && Offer(3));
                break;
            case "UnLock1st2Trucks":
            case "UnLocklast2Trucks":
                Assert.False(Offer(unlock == "UnLock1st2Trucks" ? 0 : 1));
                Assert.True(Offer(unlock == "UnLock1st2Trucks" ? 1 : 0));
                // Either pack also closes the all-trucks offer, although the other pack can still
                // be bought.
                Assert.False(allTrucks.Interactable || storeAllTrucks.Interactable);
                break;
            case "UnLockAllLevels":
                Assert.False(Offer(2) || Offer(3) || allLevels.Interactable);
                Assert.True(Winter());
                // The pair counts the levels that can be chosen in summer and winter; buying all
                // levels opens 15 of each.
                Assert.Equal((15, 15), (Summer(), WinterLevels()));
                Assert.False(sel.winterLock!.ActiveSelf);
                Assert.True(f.Log.Contains("You purchase all levels ok "));
                break;
            case "UnLockSummerMode":
                Assert.False(Offer(2) || allLevels.Interactable);
                Assert.True(Offer(3));
                Assert.True(Winter());
                // The summer purchase also opens the winter mode, but only its first level: 15 and
                // 1.
                Assert.Equal((15, 1), (Summer(), WinterLevels()));
                break;
            case "UnLockWinterMode":
                Assert.False(Offer(3) || allLevels.Interactable);
                Assert.True(Offer(2));
                Assert.True(Winter());
                // The mirror case: all 15 winter levels, while summer keeps only its first.
                Assert.Equal((1, 15), (Summer(), WinterLevels()));
                break;
            case "UnLockWinterlock":
                Assert.True(Winter());
                Assert.False(sel.winterLock!.ActiveSelf);
                // The lock gives entry to the winter mode and nothing more, so each mode has just
                // its first level open.
                Assert.Equal((1, 1), (Summer(), WinterLevels()));
                break;
        }
        // The open winter button no longer carries its lock mark.
        if (unlock is "UnLockAllLevels" or "UnLockSummerMode" or "UnLockWinterMode" or "UnLockWinterlock")
            Assert.False(sel.WinterMode!.GetChild(0).ActiveSelf);
    }

    /// <summary>
    /// Lets the theory name an unlock by text. An unknown name throws, so a misspelt case cannot
    /// pass without running anything.
    /// </summary>
    private static void Run(StoreManager s, string unlock)
    {
        switch (unlock)
        {
            case "UnlockAllTruck": s.UnlockAllTruck(); break;
            case "UnLock1st2Trucks": s.UnLock1st2Trucks(); break;
            case "UnLocklast2Trucks": s.UnLocklast2Trucks(); break;
            case "UnLockAllLevels": s.UnLockAllLevels(); break;
            case "UnLockSummerMode": s.UnLockSummerMode(); break;
            case "UnLockWinterMode": s.UnLockWinterMode(); break;
            case "UnLockWinterlock": s.UnLockWinterlock(); break;
            default: throw new ArgumentException(unlock);
        }
    }

    /// <summary>
    /// The keys each unlock must write besides TotalCash. A partial purchase marks a key of its
    /// own, such as AllTruckButton for a truck pack, where the full one writes alltrucks. A new key
    /// written by an unlock has to be added here, or the bulk test fails.
    /// </summary>
    private static IEnumerable<(string, object)> Changes(string unlock) => unlock switch
    {
        "UnlockAllTruck" => new (string, object)[] { ("PlayerLock1", 1), ("PlayerLock2", 1), ("PlayerLock3", 1), ("PlayerLock4", 1), ("alltrucks", "true") },
        "UnLock1st2Trucks" => new (string, object)[] { ("PlayerLock1", 1), ("PlayerLock2", 1), ("AllTruckButton", "true") },
        "UnLocklast2Trucks" => new (string, object)[] { ("PlayerLock3", 1), ("PlayerLock4", 1), ("AllTruckButton", "true") },
        "UnLockAllLevels" => new (string, object)[] { ("levels", 14), ("levels2", 30), ("lockwinter", "FalsButton"), ("AllLevels", "true") },
        "UnLockSummerMode" => new (string, object)[] { ("levels", 14), ("lockwinter", "FalsButton"), ("AllLevelsButton", "true") },
        "UnLockWinterMode" => new (string, object)[] { ("levels2", 30), ("lockwinter", "FalsButton"), ("AllLevelsButton2", "true") },
        "UnLockWinterlock" => new (string, object)[] { ("lockwinter", "FalsButton") },
        _ => throw new ArgumentException(unlock),
    };

    [Fact]
    public void A_truck_pack_owns_exactly_its_own_trucks()
    {
        using var f = OpenStore(StoreEconomy.FirstTwoTrucksPrice);
        // Puts truck 4 on show, which is not in the pack, to prove that the purchase does not also
        // hand over the truck being viewed.
        f.Store.Previous();
        Assert.Equal(4, f.Store.Index);

        f.Store.UnLock1st2Trucks();

        // The truck on show stays for sale.
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, Enumerable.Range(0, 5).Select(i => f.Saved.GetInt("PlayerLock" + i)));
        // The buy button must still offer truck 4 after the pack has been paid for.
        Assert.True(f.Store.isBuy);
        Assert.Same(f.Store.BuyImage, BuyPicture(f));
        Assert.Equal("Purchased!", f.Message);
        Assert.Equal(0, f.Cash);
    }

    // A pack bought before, or whose trucks were bought one by one, is sold out: pressing it takes nothing.
    [Theory]
    [InlineData("pack", 0)]
    [InlineData("pack", 1)]
    [InlineData("single", 0)]
    [InlineData("single", 1)]
    public void A_pack_whose_trucks_are_owned_is_disabled_and_takes_nothing(string howOwned, int pack)
    {
        using var f = OpenStore(20000);
        // Pack 0 holds trucks 1 and 2, pack 1 holds trucks 3 and 4.
        int first = pack == 0 ? 1 : 3;
        Action press = pack == 0 ? f.Store.UnLock1st2Trucks : f.Store.UnLocklast2Trucks;
        if (howOwned == "pack") press();
        else
        {
            // Bought one by one in the showroom.
            for (int i = 0; i < first; i++) f.Store.Next();
            f.Store.Buy();
            f.Store.Next();
            f.Store.Buy();
            // Makes sure both single purchases went through; without them the pack would rightly
            // still be on sale.
            Assert.True(f.Saved.GetInt("PlayerLock" + first) == 1 && f.Saved.GetInt("PlayerLock" + (first + 1)) == 1);
        }
        // Taken once the trucks are owned, so that only the repeated presses are measured.
        int cash = f.Cash;
        f.Step();
        var button = MenuManager.instance!.ShopPanel.GetChild(pack).GetComponentInChildren<Button>(includeInactive: true)!;
        Assert.False(button.Interactable);
        // Calls the unlock directly, past the disabled button, so the method itself has to refuse
        // trucks already owned.
        press();
        press();
        Assert.Equal(cash, f.Cash);
    }

    // The store closes sold-out offers as part of the purchase, not on a later frame.
    [Fact]
    public void A_purchase_closes_its_offers_at_once()
    {
        // Covers both purchases, so the second one is not turned down for lack of cash.
        using var f = OpenStore(StoreEconomy.AllTrucksPrice + StoreEconomy.AllLevelsPrice);
        bool Open(int offer) => f.Menu.ShopPanel.GetChild(offer).GetComponentInChildren<Button>(includeInactive: true)!.Interactable;
        Assert.True(Open(0) && Open(1) && Open(2) && Open(3));

        // No frame is run between the purchase and the checks, which is what proves that the
        // offers close within the call.
        f.Store.UnlockAllTruck();
        Assert.False(Open(0) || Open(1));
        Assert.False(f.Store.alltrucksButoon!.GetComponentInChildren<Button>(includeInactive: true)!.Interactable);
        Assert.False(f.Menu.allTrucksButton.GetComponentInChildren<Button>(includeInactive: true)!.Interactable);
        Assert.True(Open(2) && Open(3));

        f.Store.UnLockAllLevels();
        Assert.False(Open(2) || Open(3));
        Assert.False(f.Menu.allLevelsButton.GetComponentInChildren<Button>(includeInactive: true)!.Interactable);
    }

    [Fact]
    public void Bought_offers_stay_disabled_on_later_visits()
    {
        // Only the two bought-everything flags are saved, without lock keys or level progress, so
        // the flags alone must keep the offers closed, the four shop offers included.
        using var f = new MenuFixture(s =>
        {
            s.SetString("alltrucks", "true");
            s.SetString("AllLevels", "true");
        }).Open();
        var m = f.Menu;
        Assert.False(m.allTrucksButton.GetComponent<Button>()!.Interactable);
        Assert.False(m.allLevelsButton.GetComponent<Button>()!.Interactable);
        Assert.False(f.Store.alltrucksButoon!.GetComponent<Button>()!.Interactable);
        for (int i = 0; i < 4; i++) Assert.False(m.ShopPanel.GetChild(i).GetComponentInChildren<Button>(includeInactive: true)!.Interactable);
    }

    [Theory]
    [InlineData("watchvideoreward", 250)]
    [InlineData("RewardForWatchVideo", 200)]
    [InlineData("RewardForWatchVideo2", 300)]
    [InlineData("DailyReward", 200)]
    public void Rewards_add_their_cash_every_time(string reward, int amount)
    {
        using var f = OpenStore(1000);
        void Pay()
        {
            // A name not listed here would pay nothing, and the cash check after it would fail.
            switch (reward)
            {
                case "watchvideoreward": f.Store.watchvideoreward(); break;
                case "RewardForWatchVideo": f.Store.RewardForWatchVideo(); break;
                case "RewardForWatchVideo2": f.Store.RewardForWatchVideo2(); break;
                case "DailyReward": f.Store.DailyReward(); break;
            }
        }
        Pay();
        Pay();
        // Two payments must both count: watchvideoreward takes 1000 to 1500. The daily reward is
        // no exception when called twice.
        Assert.Equal(1000 + 2 * amount, f.Cash);
        Assert.Equal((1000 + 2 * amount).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), f.Store.TotalCash!.Value);
        // Only the daily reward writes its saved key, as the text "false"; the video rewards leave
        // it alone.
        Assert.Equal(reward == "DailyReward" ? "false" : "", f.Saved.GetString("DailyReward"));
    }

    [Fact]
    public void The_cash_label_follows_cash_saved_elsewhere_and_purchases_start_from_it()
    {
        using var f = OpenStore(100);
        f.Saved.SetInt("TotalCash", 2600);
        // The label catches up on the next frame after cash is saved from outside the store.
        f.Step();
        Assert.Equal("2,600", f.Store.TotalCash!.Value);

        // Saved in the same frame as the purchase: the store still starts from it.
        f.Saved.SetInt("TotalCash", 2500);
        f.Store.Next();
        f.Store.Buy();
        // Truck 1 costs 2,500. Had the store counted from the 2,600 it last showed, 100 would be
        // left instead of 0.
        Assert.Equal(0, f.Cash);
        Assert.Equal(1, f.Saved.GetInt("PlayerLock1"));
    }

    [Fact]
    public void The_colour_buttons_paint_truck_0_and_the_choice_starts_again_with_every_store()
    {
        using var f = OpenStore(100);
        var s = f.Store;
        MenuFixture.ButtonIn(s.CostmizationPannel!, "Colour " + TruckPaints.Colors[3].Name).Click();
        f.Step();
        // The choice is a static field, so it would outlive the scene if a new store did not set
        // it back.
        Assert.Equal(3, StoreManager.truckcolor);
        Assert.Same(s.trucktextures[3], s.truckmaterial!.MainTexture);

        // 99 lies outside the colour list: the choice stays at 3 and an error naming changecolor
        // is logged.
        s.changecolor(99);
        Assert.Equal(3, StoreManager.truckcolor);
        Assert.Contains(f.Log.Lines, l => l.Level == CargoHaul.Engine.Diagnostics.LogLevel.Error && l.Text.Contains("changecolor"));

        // Loading the menu again builds a new store, which must start from colour 0.
        f.Engine.Scenes.LoadScene(MainMenuScene.BuildIndex);
        f.Step(2);
        Assert.Equal(0, StoreManager.truckcolor);
        Assert.True(s.trucktextures.Count >= 4);
    }

    [Fact]
    public void The_confirmations_run_their_unlock_and_close()
    {
        // The 7 left over shows that the price is subtracted, not that the cash is simply set to
        // zero.
        using var f = OpenStore(StoreEconomy.AllTrucksPrice + 7);
        MenuFixture.ButtonIn(f.Store.alltrucksButoon!, "alltrucksButoon").Click();
        Assert.True(f.Menu.confermationForTrucks.ActiveSelf);
        MenuFixture.ButtonIn(f.Menu.confermationForTrucks, "Yes").Click();
        Assert.False(f.Menu.confermationForTrucks.ActiveSelf);
        Assert.True(f.Menu.congratsPanel.ActiveSelf);
        Assert.Equal(7, f.Cash);
        MenuFixture.ButtonIn(f.Menu.congratsPanel, "OK").Click();
        Assert.False(f.Menu.congratsPanel.ActiveSelf);

        f.Store.UnLockalllevelsPanel();
        // "No" only closes the question, and the cash stays at 7.
        MenuFixture.ButtonIn(f.Menu.confermationForLevels, "No").Click();
        Assert.False(f.Menu.confermationForLevels.ActiveSelf);
        Assert.Equal(7, f.Cash);
    }
}
