/*
 * Checks the amounts, offer texts and finished-level marks the menu shows against the cash and
 * saved keys behind them. Each test builds a MenuFixture, whose optional callback writes saved
 * keys before Open, and then reads labels and clicks buttons through the scene objects.
 * ShownAmount turns a label back into a number, so a price on screen can be compared with the drop
 * in cash or with a StoreEconomy constant. A Step runs a frame between an action and the reading
 * of the text it changes.
 */
using System.Globalization;
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>The menu's numbers say what happens: prices are what is charged, cash reads one way, finished levels show.</summary>
public sealed class MenuTextTests
{
    /// <summary>
    /// The invariant culture fixes the comma as the group sign, so the expected text is the same on
    /// each machine: 12000 gives "12,000".
    /// </summary>
    private static string Money(int amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Must stay above the dearest single offer, since a refused purchase would leave the cash
    /// unchanged and fail the comparison. Each case buys one offer from a fresh purse.
    /// </summary>
    private const int Purse = 100_000;

    /// <summary>
    /// Returns the first amount found among the texts under the holder. Inactive children are
    /// searched too, because the confirmation panels are read while closed. A holder with no amount
    /// throws instead of giving a zero that could pass as a price.
    /// </summary>
    private static int ShownAmount(GameObject holder)
    {
        // The amount a label or price tag shows, digits grouped as the game writes them.
        foreach (var t in holder.GetComponentsInChildren<Text>(includeInactive: true))
        {
            // Keeps digits and commas from the whole text, so "All five trucks, ready to drive,
            // for 18,000 cash." gives ",,18,000" and, trimmed, "18,000". Two numbers in one text
            // would run together, so a label read here must hold just one.
            var digits = new string(t.Value.Where(c => char.IsDigit(c) || c == ',').ToArray()).Trim(',');
            // The length counts commas as well; it skips short numbers such as a count of 15, and
            // "7,500" passes with five characters.
            if (digits.Length >= 4 && int.TryParse(digits, NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out int v)) return v;
        }
        throw new InvalidOperationException("No amount shown on " + holder.Name);
    }

    // Each offer: where its price is shown and the button that buys it.
    [Theory]
    [InlineData("shop", 0)]
    [InlineData("shop", 1)]
    [InlineData("shop", 2)]
    [InlineData("shop", 3)]
    [InlineData("allTrucksButton", 0)]
    [InlineData("allLevelsButton", 0)]
    [InlineData("alltrucksButoon", 0)]
    [InlineData("winterLock", 0)]
    public void The_price_shown_is_the_price_charged(string where, int offer)
    {
        using var f = new MenuFixture(s => s.SetInt("TotalCash", Purse)).Open();
        var m = f.Menu;
        GameObject shown;
        Action buy;
        switch (where)
        {
            case "shop":
                m.OnClickShop();
                // The offer number is the child's place in the shop panel: 0 and 1 are the truck
                // packs, 2 the summer levels, 3 the winter levels.
                shown = m.ShopPanel.GetChild(offer);
                var b = shown.GetComponentInChildren<Button>(includeInactive: true)!;
                buy = b.Click;
                break;
            case "allTrucksButton":
                shown = m.allTrucksButton;
                // The offer's own button only opens the question; the cash is taken when "Yes" is
                // clicked, so buying needs both clicks.
                buy = () => { m.allTrucksButton.GetComponent<Button>()!.Click(); MenuFixture.ButtonIn(m.confermationForTrucks, "Yes").Click(); };
                break;
            case "allLevelsButton":
                shown = m.allLevelsButton;
                buy = () => { m.allLevelsButton.GetComponent<Button>()!.Click(); MenuFixture.ButtonIn(m.confermationForLevels, "Yes").Click(); };
                break;
            case "alltrucksButoon":
                m.OnclickStore();
                shown = f.Store.alltrucksButoon!;
                buy = () => { shown.GetComponent<Button>()!.Click(); MenuFixture.ButtonIn(m.confermationForTrucks, "Yes").Click(); };
                break;
            default:
                m.ShowLevelSelection();
                shown = f.Selector.winterLock!.FindDescendant("OpenWinter")!;
                buy = shown.GetComponent<Button>()!.Click;
                break;
        }
        f.Step();
        // Read before buying, so the comparison uses the price the player saw when pressing.
        int price = ShownAmount(shown);
        buy();
        Assert.Equal(Purse - price, f.Cash);
    }

    [Fact]
    public void The_confirmations_name_the_price_their_offer_charges()
    {
        using var f = new MenuFixture().Open();
        // Neither question has been opened here; the texts are reached because ShownAmount
        // includes inactive children.
        Assert.Equal(StoreEconomy.AllTrucksPrice, ShownAmount(f.Menu.confermationForTrucks));
        Assert.Equal(StoreEconomy.AllLevelsPrice, ShownAmount(f.Menu.confermationForLevels));
    }

    // Which trucks are owned before the all-trucks question opens, and what it then says the price buys.
    [Theory]
    [InlineData(new int[0], "All five trucks, ready to drive, for 18,000 cash.")]
    [InlineData(new[] { 1, 2 }, "The 2 trucks you do not own yet, Nomad and Blizzard, for 18,000 cash.")]
    [InlineData(new[] { 3, 4 }, "The 2 trucks you do not own yet, Ranger and Titan, for 18,000 cash.\nBought one by one: 7,500.")]
    [InlineData(new[] { 1, 2, 3 }, "The one truck you do not own yet, Blizzard, for 18,000 cash.\nBought on its own: 12,000.")]
    public void The_all_trucks_question_names_the_trucks_the_price_still_buys(int[] owned, string question)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt("TotalCash", 50000);
            // A garage that has been used: its lock keys are there and are not written afresh.
            for (int truck = 0; truck < 4; truck++) s.SetInt("PlayerLock" + truck, truck == 0 ? 1 : 0);
            // Runs after the loop so that its 1 replaces the 0. The loop stops at truck 3, so
            // truck 4 has no key unless the case owns it, and with { 1, 2 } it still has to count
            // as not owned.
            foreach (int truck in owned) s.SetInt("PlayerLock" + truck, 1);
        }).Open();
        f.Menu.allTrucksButton.GetComponent<Button>()!.Click();
        f.Step();
        Assert.True(f.Menu.confermationForTrucks.ActiveSelf);
        // The second line is expected where buying singly costs less than the 18,000 offer: 7,500
        // for two trucks, 12,000 for one.
        Assert.Equal(question, f.Menu.confermationForTrucks.FindDescendant("Body")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Cash_and_prices_read_one_way_everywhere()
    {
        using var f = new MenuFixture(s => s.SetInt("TotalCash", 18000)).Open();
        f.Menu.OnclickStore();
        f.Step();
        Assert.Equal("18,000", f.Store.TotalCash!.Value);
        // Steps back from truck 0, which wraps round to truck 4, the one whose price is checked
        // next.
        f.Store.Previous();
        Assert.Equal(Money(MainMenuScene.TruckPrices[4]), f.Store._PriceText!.Value);
        Assert.Contains(",", f.Store._PriceText.Value);
        f.Store.BackToMenu();
        f.Step();
        var pill = f.Menu.MenuPanel.FindDescendant("Cash")!.GetComponentInChildren<Text>()!;
        Assert.Equal("18,000", pill.Value);
    }

    [Theory]
    [InlineData(3, 0, "", new[] { 1, 2, 3 })]
    [InlineData(0, 0, "", new int[0])]
    [InlineData(14, 18, "", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 18 })]
    // Bought, the progress keys no longer say what was driven.
    [InlineData(14, 30, "true", new int[0])]
    public void The_level_list_marks_the_finished_levels(int levels, int levels2, string allLevels, int[] finished)
    {
        using var f = new MenuFixture(s =>
        {
            s.SetInt("levels", levels);
            s.SetInt("levels2", levels2);
            // An empty case value leaves the key unwritten instead of saving an empty text.
            if (allLevels.Length > 0) s.SetString("AllLevels", allLevels);
        }).Open();
        f.Menu.ShowLevelSelection();
        f.Step();
        // Joined in this order, the button at index i stands for level i + 1 across both lists.
        var buttons = f.Selector.levelsMODE1.Concat(f.Selector.levelsMODE2).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            // A mark that is missing and one that is there but inactive both count as not marked.
            bool marked = buttons[i].GameObject.FindDescendant("Finished") is { ActiveSelf: true };
            // Compares both ways, so a finished level without its mark fails just as an unfinished
            // level with one does.
            Assert.True(finished.Contains(i + 1) == marked, $"level {i + 1} marked {marked}");
        }
    }
}
