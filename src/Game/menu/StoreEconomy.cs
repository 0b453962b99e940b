using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Menu;

/// <summary>
/// The cash economy: every price and every reward of the game in one table, and the saved-state side of the
/// store's operations. The texts that show a price or a reward are built from these numbers.
/// The store uses it for its saved changes; the gameplay panels' store forwards use it alone when no menu
/// is loaded, so a purchase made there changes the same keys the menu would.
/// </summary>
public static class StoreEconomy
{
    /// <summary>Cash on a fresh install.</summary>
    public const int StartCash = 100;

    /// <summary>Store price of each truck, in store order; truck 0 is owned from the start.</summary>
    public static readonly IReadOnlyList<int> TruckPrices = new[] { 0, 2500, 5000, 8000, 12000 };

    public const int AllTrucksPrice = 18000;
    public const int FirstTwoTrucksPrice = 5000;
    public const int LastTwoTrucksPrice = 10000;
    public const int AllLevelsPrice = 30000;
    public const int SummerModePrice = 10000;
    public const int WinterModePrice = 20000;
    public const int WinterLockPrice = 10000;

    /// <summary>Paid by a rewarded video watched in the menu.</summary>
    public const int VideoReward = 250;
    /// <summary>Paid by <c>RewardForWatchVideo</c>.</summary>
    public const int CashReward = 200;
    /// <summary>Paid by <c>DailyReward</c>, on every call.</summary>
    public const int DailyReward = 200;
    /// <summary>Paid for every finished level.</summary>
    public const int LevelReward = 500;
    /// <summary>Paid by the gameplay panels' rewarded video (<c>RewardForWatchVideo2</c>).</summary>
    public const int GameplayVideoReward = 300;

    /// <summary>Mode-1 progress that makes every summer level playable and opens winter.</summary>
    public const int AllSummerLevels = SeasonLook.LevelsPerSeason - 1;
    /// <summary>Mode-2 progress that makes every winter level playable.</summary>
    public const int AllWinterLevels = LevelDefinition.Count;

    /// <summary>
    /// The store's first-use keys: the start cash, truck 0 owned and selected. The lock keys are written only
    /// while truck 0 has no lock key, as zeros for all but the last of <paramref name="truckCount"/> trucks.
    /// </summary>
    public static void CreateDefaults(SettingsStore s, int truckCount) => new Progress(s).CreateStoreDefaults(truckCount);

    public static bool IsOwned(SettingsStore s, int truck) => new Progress(s).IsOwned(truck);

    public static void Own(SettingsStore s, int truck) => new Progress(s).Own(truck);

    /// <summary>Adds to the saved cash, saturating at the integer range; a negative amount takes it away.</summary>
    public static void AddCash(SettingsStore s, int amount) => new Progress(s).AddCash(amount);

    /// <summary>Takes <paramref name="price"/> from the saved cash when it holds that much; false (and no change) otherwise.</summary>
    public static bool TryPay(SettingsStore s, int price) => new Progress(s).TryPay(price);

    /// <summary>True when every truck the all-trucks unlock sells is owned already.</summary>
    public static bool AllTrucksOwned(SettingsStore s)
    {
        if (new Progress(s).AllTrucksBought) return true;
        for (int i = 1; i <= 4; i++)
            if (!IsOwned(s, i)) return false;
        return true;
    }

    /// <summary>True when every level the all-levels unlock opens is open already.</summary>
    public static bool AllLevelsOwned(SettingsStore s)
    {
        var p = new Progress(s);
        return p.AllLevelsBought || (p.LevelsOf(1) >= AllSummerLevels && p.LevelsOf(2) >= AllWinterLevels && p.WinterOpen);
    }

    /// <summary>True once the winter roads are open, however they were opened.</summary>
    public static bool WinterOpen(SettingsStore s) => new Progress(s).WinterOpen;

    /// <summary>Every truck owned, and the flag that keeps the all-trucks offers disabled.</summary>
    public static void OwnAllTrucks(SettingsStore s)
    {
        for (int i = 1; i <= 4; i++) Own(s, i);
        new Progress(s).Set(Progress.AllTrucksKey);
    }

    /// <summary>Both modes fully playable and winter open.</summary>
    public static void OpenAllLevels(SettingsStore s)
    {
        var p = new Progress(s);
        p.SetLevels(1, AllSummerLevels);
        p.SetLevels(2, AllWinterLevels);
        p.OpenWinter();
        p.Set(Progress.AllLevelsKey);
    }

    /// <summary>The all-trucks unlock on the saved state alone: 18000 from the saved cash. Owned already, it takes nothing.</summary>
    public static bool UnlockAllTruck(SettingsStore s)
    {
        if (AllTrucksOwned(s)) return false;
        if (!TryPay(s, AllTrucksPrice)) return false;
        OwnAllTrucks(s);
        return true;
    }

    /// <summary>The all-levels unlock on the saved state alone: 30000 from the saved cash. Owned already, it takes nothing.</summary>
    public static bool UnLockAllLevels(SettingsStore s)
    {
        if (AllLevelsOwned(s)) return false;
        if (!TryPay(s, AllLevelsPrice)) return false;
        OpenAllLevels(s);
        return true;
    }

    /// <summary>The winter roads on the saved state alone: 10000 from the saved cash. Open already, it takes nothing.</summary>
    public static bool UnLockWinterlock(SettingsStore s)
    {
        if (WinterOpen(s)) return false;
        if (!TryPay(s, WinterLockPrice)) return false;
        new Progress(s).OpenWinter();
        return true;
    }

    /// <summary>
    /// What the all-trucks unlock buys now, for its confirmation: all five trucks on a fresh garage; once some are
    /// owned, the ones still missing by name, and what they would cost one by one when that is less than the unlock.
    /// </summary>
    /// <param name="names">The trucks' names in store order.</param>
    public static string AllTrucksOffer(SettingsStore s, IReadOnlyList<string> names)
    {
        var missing = new List<string>(4);
        long oneByOne = 0;
        for (int i = 1; i <= 4; i++)
        {
            if (IsOwned(s, i)) continue;
            missing.Add(i < names.Count ? names[i] : "truck " + i);
            oneByOne += i < TruckPrices.Count ? TruckPrices[i] : 0;
        }
        string price = Money(AllTrucksPrice);
        if (missing.Count == 4) return $"All five trucks, ready to drive, for {price} cash.";
        if (missing.Count == 0) return "You own every truck already.";
        string which = missing.Count == 1 ? "The one truck you do not own yet, " + missing[0]
            : $"The {missing.Count} trucks you do not own yet, " + string.Join(", ", missing.Take(missing.Count - 1)) + " and " + missing[^1];
        string cheaper = oneByOne >= AllTrucksPrice ? ""
            : missing.Count == 1 ? $"\nBought on its own: {Money(oneByOne)}." : $"\nBought one by one: {Money(oneByOne)}.";
        return $"{which}, for {price} cash.{cheaper}";
    }

    /// <summary>Cash as the game writes it everywhere: digits grouped in thousands, "18,000".</summary>
    public static string Money(long amount) => amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
