using System.Globalization;
using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.State;

/// <summary>
/// The player's progress and settings as the game saves them. Every saved key is declared here once
/// (<see cref="Keys"/>) and read and written only through the typed operations below, so the names and the
/// values a key may hold stay exactly as earlier saved files have them. A light view over the store: make one
/// wherever it is needed (<c>new Progress(Settings)</c>); it allocates nothing.
/// </summary>
public readonly struct Progress
{
    // ---- key names (several string keys double as the tag of the offer they close) ----

    public const string TotalCashKey = "TotalCash";
    private const string PlayerLockPrefix = "PlayerLock";
    public const string SelectedPlayerKey = "SelectedPlayer";
    public const string LevelsKey = "levels";
    public const string Levels2Key = "levels2";
    public const string ModeKey = "mode";
    public const string CurrentLevelKey = "CurrentLevel";
    private const string UnlockLevelPrefix = "UnlockLevel";
    public const string IsLevelSelectionKey = "isLevelSelection";
    public const string MusicKey = "music";
    public const string ControlKey = MobileControls.ControlKey;
    public const string MusicIndexKey = "Index";
    public const string AllTrucksKey = "alltrucks";
    public const string AllTruckButtonKey = "AllTruckButton";
    public const string AllLevelsKey = "AllLevels";
    public const string AllLevelsButtonKey = "AllLevelsButton";
    public const string AllLevelsButton2Key = "AllLevelsButton2";
    public const string LockWinterKey = "lockwinter";
    public const string DailyRewardKey = "DailyReward";
    public const string CounterKey = "counter";
    public const string PolicyKey = "policy";
    public const string MusicAudibleKey = "IsMusicAuio";
    public const string SoundAudibleKey = "IsSoundAuio";

    /// <summary>The value a bought-offer flag holds once set; any other text counts as unset.</summary>
    public const string SetValue = "true";

    /// <summary>The value of "lockwinter" once the winter roads are open.</summary>
    public const string WinterOpenValue = "FalsButton";

    /// <summary>Written under "DailyReward" when the daily reward is paid.</summary>
    public const string DailyRewardPaidValue = "false";

    /// <summary>Cash on a fresh install.</summary>
    public const int StartCash = Menu.StoreEconomy.StartCash;

    /// <summary>Levels of the alternative picker that have an "UnlockLevel" key.</summary>
    public const int KeyedPickerLevels = 10;

    /// <summary>Every key the game saves. Composed keys are listed by their prefix followed by "i".</summary>
    public static readonly IReadOnlyList<SavedKey> Keys = new[]
    {
        SavedKey.Int(TotalCashKey, StartCash, "truck store"),
        SavedKey.Int(PlayerLockPrefix + "i", 0, "truck store (0 for all but the last truck, then 1 for truck 0)"),
        SavedKey.Int(SelectedPlayerKey, 0, "truck store"),
        SavedKey.Int(LevelsKey, 0, "level selection and menu defaults"),
        SavedKey.Int(Levels2Key, 0, "level selection and menu defaults"),
        SavedKey.Int(ModeKey, null, "mode buttons"),
        SavedKey.Int(CurrentLevelKey, 1, "level selection, alternative picker and menu defaults"),
        SavedKey.Int(UnlockLevelPrefix + "i", 0, "alternative picker (levels 1 to 10, then 1 for level 1)"),
        SavedKey.Int(IsLevelSelectionKey, 0, "menu controller"),
        SavedKey.Int(MusicKey, 0, "menu controller"),
        SavedKey.Int(ControlKey, null, "control choice"),
        SavedKey.Int(MusicIndexKey, 0, "level set-up"),
        SavedKey.Text(AllTrucksKey, "bulk truck unlock"),
        SavedKey.Text(AllTruckButtonKey, "half-fleet unlocks"),
        SavedKey.Text(AllLevelsKey, "all-levels unlock"),
        SavedKey.Text(AllLevelsButtonKey, "mode-1 unlock"),
        SavedKey.Text(AllLevelsButton2Key, "mode-2 unlock"),
        SavedKey.Text(LockWinterKey, "level and winter unlocks"),
        SavedKey.Text(DailyRewardKey, "daily reward"),
        SavedKey.Int(CounterKey, 0, "respawn volume (reset whenever it is created)"),
        SavedKey.Int(PolicyKey, null, "privacy-policy acceptance"),
        SavedKey.Int(MusicAudibleKey, null, "nothing (read only)"),
        SavedKey.Int(SoundAudibleKey, null, "nothing (read only)"),
    };

    private static readonly string[] LockKeys = ComposedKeys(PlayerLockPrefix, 0, 8);
    private static readonly string[] UnlockLevelKeys = ComposedKeys(UnlockLevelPrefix, 0, KeyedPickerLevels + 1);

    private readonly SettingsStore _s;

    public Progress(SettingsStore store) => _s = store;

    // ---- cash ----

    /// <summary>The cash of record.</summary>
    public int Cash => _s.GetInt(TotalCashKey);

    public void SetCash(int cash) => _s.SetInt(TotalCashKey, cash);

    /// <summary>Adds to the saved cash, saturating at the integer range; a negative amount takes it away.</summary>
    public void AddCash(int amount) => SetCash(Saturate((long)Cash + amount));

    /// <summary>Takes <paramref name="price"/> from the saved cash when it holds that much; false (and no change) otherwise.</summary>
    public bool TryPay(int price)
    {
        int cash = Cash;
        if (price < 0 || cash < price) return false;
        SetCash(cash - price);
        return true;
    }

    /// <summary>Cash clamped to what the saved integer holds: a reward on a full purse leaves it full, never negative.</summary>
    public static int Saturate(long cash) => (int)Math.Clamp(cash, int.MinValue, int.MaxValue);

    /// <summary>Cash clamped to the saved integer's range, from a fractional amount: whole units, a half going to the even one.</summary>
    public static int Saturate(double cash)
    {
        if (double.IsNaN(cash)) return 0;
        cash = Math.Round(cash, MidpointRounding.ToEven);
        return cash >= int.MaxValue ? int.MaxValue : cash <= int.MinValue ? int.MinValue : (int)cash;
    }

    // ---- trucks ----

    /// <summary>The saved key that says whether truck <paramref name="truck"/> is owned.</summary>
    public static string PlayerLockKey(int truck) =>
        truck >= 0 && truck < LockKeys.Length ? LockKeys[truck] : PlayerLockPrefix + truck.ToString(CultureInfo.InvariantCulture);

    public bool IsOwned(int truck) => _s.GetInt(PlayerLockKey(truck)) == 1;

    public void Own(int truck) => _s.SetInt(PlayerLockKey(truck), 1);

    /// <summary>The truck the player drives.</summary>
    public int SelectedTruck
    {
        get => _s.GetInt(SelectedPlayerKey);
        set => _s.SetInt(SelectedPlayerKey, value);
    }

    /// <summary>
    /// The store's first-use keys: the start cash, truck 0 owned and selected. The lock keys are written only
    /// while "PlayerLock0" is absent, as zeros for all but the last of <paramref name="truckCount"/> trucks.
    /// </summary>
    public void CreateStoreDefaults(int truckCount)
    {
        if (!_s.HasKey(TotalCashKey)) _s.SetInt(TotalCashKey, StartCash);
        if (!_s.HasKey(LockKeys[0]))
        {
            for (int i = 0; i <= truckCount - 2; i++) _s.SetInt(PlayerLockKey(i), 0);
            _s.SetInt(LockKeys[0], 1);
        }
        if (!_s.HasKey(SelectedPlayerKey)) _s.SetInt(SelectedPlayerKey, 0);
    }

    // ---- levels ----

    /// <summary>Progress of <paramref name="mode"/> (1 or 2): level button i (0-based) is open when this is at least i.</summary>
    public int LevelsOf(int mode) => _s.GetInt(mode == 2 ? Levels2Key : LevelsKey);

    public void SetLevels(int mode, int value) => _s.SetInt(mode == 2 ? Levels2Key : LevelsKey, value);

    /// <summary>A level of <paramref name="mode"/> finished: that mode's progress rises to it (modes other than 1 and 2 change nothing).</summary>
    public void RaiseLevels(int mode, int level)
    {
        if (mode != 1 && mode != 2) return;
        if (level >= LevelsOf(mode)) SetLevels(mode, level);
    }

    /// <summary>The saved mode: 1 summer, 2 winter; 0 before either was picked.</summary>
    public int Mode
    {
        get => _s.GetInt(ModeKey);
        set => _s.SetInt(ModeKey, value);
    }

    /// <summary>The level last picked in the alternative picker.</summary>
    public int PickedLevel
    {
        get => _s.GetInt(CurrentLevelKey);
        set => _s.SetInt(CurrentLevelKey, value);
    }

    /// <summary>The level pickers' first-use keys: the picked level and both modes' progress.</summary>
    public void CreateLevelDefaults()
    {
        if (!_s.HasKey(CurrentLevelKey)) _s.SetInt(CurrentLevelKey, 1);
        if (!_s.HasKey(LevelsKey)) _s.SetInt(LevelsKey, 0);
        if (!_s.HasKey(Levels2Key)) _s.SetInt(Levels2Key, 0);
    }

    /// <summary>The alternative picker's unlock keys, written once: all locked, then level 1 open.</summary>
    public void CreatePickerDefaults()
    {
        if (!_s.HasKey(CurrentLevelKey)) _s.SetInt(CurrentLevelKey, 1);
        if (_s.HasKey(UnlockLevelKeys[2])) return;
        for (int i = 1; i <= KeyedPickerLevels; i++) _s.SetInt(UnlockLevelKeys[i], 0);
        _s.SetInt(UnlockLevelKeys[1], 1);
    }

    /// <summary>True when the alternative picker's level <paramref name="level"/> is open (its key reads 1).</summary>
    public bool IsPickerLevelUnlocked(int level) =>
        _s.GetInt(level >= 0 && level < UnlockLevelKeys.Length ? UnlockLevelKeys[level] : UnlockLevelPrefix + level.ToString(CultureInfo.InvariantCulture)) == 1;

    /// <summary>True when the main menu should open on the level list; cleared once honoured.</summary>
    public bool OpenOnLevelList
    {
        get => _s.GetInt(IsLevelSelectionKey) == 1;
        set => _s.SetInt(IsLevelSelectionKey, value ? 1 : 0);
    }

    public void CreateLevelListDefault()
    {
        if (!_s.HasKey(IsLevelSelectionKey)) _s.SetInt(IsLevelSelectionKey, 0);
    }

    // ---- settings ----

    /// <summary>The audio switch as saved: 0 audio plays, 1 all audio paused (other values do neither).</summary>
    public int Music
    {
        get => _s.GetInt(MusicKey);
        set => _s.SetInt(MusicKey, value);
    }

    /// <summary>True when the player switched all audio off.</summary>
    public bool AudioPaused => Music == 1;

    /// <summary>True when the saved switch says audio plays.</summary>
    public bool AudioOn => Music == 0;

    public void CreateAudioDefault()
    {
        if (!_s.HasKey(MusicKey)) _s.SetInt(MusicKey, 0);
    }

    /// <summary>The steering scheme index (0, 1 or 2).</summary>
    public int ControlScheme
    {
        get => _s.GetInt(ControlKey);
        set => _s.SetInt(ControlKey, value);
    }

    /// <summary>The gameplay music track played at the latest level start.</summary>
    public int MusicIndex
    {
        get => _s.GetInt(MusicIndexKey);
        set => _s.SetInt(MusicIndexKey, value);
    }

    public void CreateMusicIndexDefault()
    {
        if (!_s.HasKey(MusicIndexKey)) _s.SetInt(MusicIndexKey, 0);
    }

    public bool MusicAudible => _s.GetInt(MusicAudibleKey) == 1;

    public bool SoundAudible => _s.GetInt(SoundAudibleKey) == 1;

    /// <summary>Entries into the respawn volume.</summary>
    public int RespawnCount
    {
        get => _s.GetInt(CounterKey);
        set => _s.SetInt(CounterKey, value);
    }

    public bool PolicyAccepted => _s.HasKey(PolicyKey);

    public void AcceptPolicy() => _s.SetInt(PolicyKey, 1);

    // ---- unlock flags ----

    /// <summary>True when the string key <paramref name="key"/> holds its set value ("FalsButton" for "lockwinter", "true" otherwise).</summary>
    public bool IsSet(string key) => _s.GetString(key) == SetValueOf(key);

    public void Set(string key) => _s.SetString(key, SetValueOf(key));

    private static string SetValueOf(string key) => key == LockWinterKey ? WinterOpenValue : SetValue;

    public bool AllTrucksBought => IsSet(AllTrucksKey);
    public bool TruckPackBought => IsSet(AllTruckButtonKey);
    public bool AllLevelsBought => IsSet(AllLevelsKey);
    public bool SummerModeBought => IsSet(AllLevelsButtonKey);
    public bool WinterModeBought => IsSet(AllLevelsButton2Key);
    public bool WinterOpen => IsSet(LockWinterKey);

    public void OpenWinter() => Set(LockWinterKey);

    public void MarkDailyRewardPaid() => _s.SetString(DailyRewardKey, DailyRewardPaidValue);

    private static string[] ComposedKeys(string prefix, int from, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + (from + i).ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
