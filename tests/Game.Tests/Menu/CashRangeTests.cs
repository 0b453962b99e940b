/*
 * Checks the TotalCash setting at both ends of the int range. The reward and truck tests go
 * through an opened menu and its store, so the store's own methods are covered; the others call
 * StoreEconomy directly on a bare SettingsStore.
 */
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>Cash never wraps round and a purchase never leaves it below zero.</summary>
public sealed class CashRangeTests
{
    [Theory]
    [InlineData("watchvideoreward")]
    [InlineData("RewardForWatchVideo")]
    [InlineData("RewardForWatchVideo2")]
    [InlineData("DailyReward")]
    public void A_reward_on_a_full_purse_leaves_it_full(string reward)
    {
        // Only 47 below the maximum, so the two payments together have to pass it; plain int
        // addition would wrap to a negative total.
        using var f = new MenuFixture(s => s.SetInt("TotalCash", int.MaxValue - 47)).Open();
        var store = f.Store;
        Action pay = reward switch
        {
            "watchvideoreward" => store.watchvideoreward,
            "RewardForWatchVideo" => store.RewardForWatchVideo,
            "RewardForWatchVideo2" => store.RewardForWatchVideo2,
            _ => store.DailyReward,
        };
        pay();
        pay();
        Assert.Equal(int.MaxValue, f.Cash);
    }

    [Fact]
    public void A_truck_bought_from_a_full_purse_costs_exactly_its_price()
    {
        using var f = new MenuFixture(s => s.SetInt("TotalCash", int.MaxValue)).Open();
        f.Menu.OnclickStore();
        f.Step();
        // One step back from the truck shown first selects index 4, whose price is expected below.
        f.Store.Previous();
        f.Store.Buy();
        Assert.Equal(int.MaxValue - MainMenuScene.TruckPrices[4], f.Cash);
    }

    /// <summary>
    /// Cash already below zero, one short of the price, and none at all: each is refused and the
    /// balance stays as it was.
    /// </summary>
    [Theory]
    [InlineData(-500, 5000)]
    [InlineData(4999, 5000)]
    [InlineData(0, 1)]
    public void A_purchase_the_cash_cannot_cover_takes_nothing(int cash, int price)
    {
        var s = new SettingsStore();
        s.SetInt("TotalCash", cash);
        Assert.False(StoreEconomy.TryPay(s, price));
        Assert.Equal(cash, s.GetInt("TotalCash"));
    }

    [Theory]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(100, 250, 350)]
    public void Cash_changes_saturate(int cash, int change, int after)
    {
        var s = new SettingsStore();
        s.SetInt("TotalCash", cash);
        StoreEconomy.AddCash(s, change);
        Assert.Equal(after, s.GetInt("TotalCash"));
    }
}
