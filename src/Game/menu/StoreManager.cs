using System.Collections;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>
/// The truck store of the main menu's garage: one showroom truck at a time, browsing, buying and selecting
/// trucks with cash, the body colour of truck 0, the bulk unlocks and the cash rewards. The saved cash (<see cref="Progress.Cash"/>)
/// is the cash of record; <see cref="_TotalCash"/> is the store's working copy.
/// Called from the gameplay scene (through the level controller's store forwards) while the menu is gone,
/// an operation changes the saved state only and leaves the menu's objects alone.
/// </summary>
public sealed class StoreManager : Behaviour
{
    private static readonly EngineLocal<StoreManager?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static StoreManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public float _TotalCash;
    public int Index;
    public int OldIndex;
    public bool isBuy;
    public Text? TotalCash;
    public Text? _NameText;
    public Text? _PriceText;
    public Button? btnBuy;
    public Image? LockImage;
    public Texture2D? BuyImage;
    public Texture2D? NextImage;
    public GameObject? _DialoguePanel;
    public List<_StoreElementProperties> StoreElements = new();
    public GameObject? CostmizationPannel;

    /// <summary>
    /// Index of the chosen body colour into <see cref="trucktextures"/>; 0 whenever a store starts, kept for the whole
    /// run in the current engine's <see cref="GameSession"/>.
    /// </summary>
    public static int truckcolor
    {
        get => GameSession.Current?.TruckColor ?? 0;
        set => GameSession.OfCurrent().TruckColor = value;
    }

    public CameraMove? Cam;
    public Material? truckmaterial;
    public List<Texture2D> trucktextures = new();
    public GameObject? truck1;
    public GameObject? alltrucksButoon;

    /// <summary>Seconds a store message stays up.</summary>
    public const float MessageSeconds = 3f;

    // The saved cash as the store last read or wrote it: any other value there was written by someone else
    // (a finished level, an advert reward) and is taken into the working copy before the next cash step.
    private int _cashOfRecord;

    /// <summary>True while the store's scene is loaded; otherwise only the saved state is changed.</summary>
    public bool InMenu => IsAttached && !IsDestroyed;

    private Progress Saved => new(Settings);

    private static MenuManager? Menu => MenuManager.instance is { IsDestroyed: false } m ? m : null;
    private static LevelSelectionDemo? Selector => LevelSelectionDemo.instance is { IsDestroyed: false } s ? s : null;

    protected override void Awake() => Instance[Engine] = this;

    protected override void Start()
    {
        GameSession.Of(Engine).TruckColor = 0;
        StoreEconomy.CreateDefaults(Settings, StoreElements.Count);
        _cashOfRecord = Saved.Cash;
        _TotalCash = _cashOfRecord;
        ShowCash();
        ShowStoreElement();
        RefreshOffers();
    }

    protected override void Update()
    {
        SyncCash();
        if (truck1 != null && truck1.ActiveInHierarchy && truckmaterial != null && GameSession.Of(Engine).TruckColor >= 0 && GameSession.Of(Engine).TruckColor < trucktextures.Count)
            truckmaterial.MainTexture = trucktextures[GameSession.Of(Engine).TruckColor];
        CostmizationPannel?.SetActive(Index == 0);
    }

    /// <summary>
    /// Closes every offer that has nothing left to sell, from the saved state. Runs when the store starts and after
    /// every purchase; the saved flags keep their offers closed on every later visit.
    /// </summary>
    public void RefreshOffers()
    {
        if (!InMenu) return;
        // A pack whose trucks are all owned has nothing left to sell, however they came to be owned.
        if (StoreEconomy.IsOwned(Settings, 1) && StoreEconomy.IsOwned(Settings, 2)) DisableOffer(0);
        if (StoreEconomy.IsOwned(Settings, 3) && StoreEconomy.IsOwned(Settings, 4)) DisableOffer(1);
        if (StoreEconomy.AllTrucksOwned(Settings))
        {
            SetInteractable(alltrucksButoon, false);
            SetInteractable(Menu?.allTrucksButton, false);
        }
        if (StoreEconomy.AllLevelsOwned(Settings)) SetInteractable(Menu?.allLevelsButton, false);
        if (SummerOpen) DisableOffer(2);
        if (WinterLevelsOpen) DisableOffer(3);
        if (Saved.AllTrucksBought)
        {
            DisableOffer(0);
            DisableOffer(1);
            SetInteractable(alltrucksButoon, false);
        }
        if (Saved.AllLevelsBought)
        {
            DisableOffer(2);
            DisableOffer(3);
            // Without this the menu's all-levels offer stays open after the purchase and takes the price again.
            SetInteractable(Menu?.allLevelsButton, false);
        }
        if (Saved.SummerModeBought)
        {
            DisableOffer(2);
            SetInteractable(Menu?.allLevelsButton, false);
        }
        if (Saved.WinterModeBought)
        {
            DisableOffer(3);
            SetInteractable(Menu?.allLevelsButton, false);
        }
        if (Saved.TruckPackBought) SetInteractable(alltrucksButoon, false);
        Menu?.RefreshOffers();
    }

    // ---- showroom ----

    private void ShowStoreElement()
    {
        if (Index < 0 || Index >= StoreElements.Count) return;
        HideStoreElement();
        var e = StoreElements[Index];
        if (_NameText != null) _NameText.Value = e._Name;
        if (_PriceText != null) _PriceText.Value = StoreEconomy.Money(Progress.Saturate(e._Price));
        if (e._Element != null)
        {
            e._Element.SetActive(true);
            if (Cam != null) Cam.target = e._Element.Transform;
        }
        CheckBuyStatus();
    }

    private void HideStoreElement()
    {
        if (OldIndex >= 0 && OldIndex < StoreElements.Count) StoreElements[OldIndex]._Element?.SetActive(false);
        if (_NameText != null) _NameText.Value = "";
        if (_PriceText != null) _PriceText.Value = "";
    }

    private void CheckBuyStatus()
    {
        if (StoreEconomy.IsOwned(Settings, Index))
        {
            SetBuyPicture(NextImage);
            LockImage?.GameObject.SetActive(false);
            isBuy = false;
        }
        else
        {
            SetBuyPicture(BuyImage);
            LockImage?.GameObject.SetActive(true);
            isBuy = true;
        }
    }

    private void SetBuyPicture(Texture2D? picture)
    {
        if (btnBuy == null) return;
        var image = btnBuy.TargetImage ?? btnBuy.GetComponent<Image>();
        if (image != null) image.Sprite = picture;
    }

    public void Next()
    {
        if (StoreElements.Count == 0) return;
        OldIndex = Index;
        Index = Index == StoreElements.Count - 1 ? 0 : Index + 1;
        ShowStoreElement();
    }

    public void Previous()
    {
        if (StoreElements.Count == 0) return;
        OldIndex = Index;
        Index = Index > 0 ? Index - 1 : StoreElements.Count - 1;
        ShowStoreElement();
    }

    /// <summary>Buys the shown truck when it is locked; selects it for play and opens the level list when it is owned.</summary>
    public void Buy()
    {
        BuyNow();
        RefreshOffers();
    }

    private void BuyNow()
    {
        if (Index < 0 || Index >= StoreElements.Count) return;
        if (!isBuy)
        {
            var saved = Saved;
            saved.SelectedTruck = Index;
            if (Menu is { } m)
            {
                m.LevelSelectionPanel.SetActive(true);
                m.StorePanel.SetActive(false);
            }
            return;
        }
        SyncCash();
        float price = StoreElements[Index]._Price;
        if (price >= 0 && _cashOfRecord >= price)
        {
            SaveCash(_cashOfRecord - (double)price);
            StoreEconomy.Own(Settings, Index);
            ShowStoreElement();
            Message("Purchased!");
        }
        else
        {
            Log.Info("Not Enough Coins!");
            Message("Not Enough Cash!");
        }
    }

    public void BackToMenu()
    {
        var menu = GetComponent<MenuManager>();
        if (menu == null) return;
        menu.ShowMenu();
        menu.MainCam.SetActive(true);
    }

    /// <summary>Unlocks and selects the shown truck without payment.</summary>
    public void UnlockTruck()
    {
        UnlockTruckNow();
        RefreshOffers();
    }

    private void UnlockTruckNow()
    {
        if (Index < 0 || Index >= StoreElements.Count) return;
        var saved = Saved;
        saved.SelectedTruck = Index;
        SetBuyPicture(NextImage);
        LockImage?.GameObject.SetActive(false);
        StoreEconomy.Own(Settings, Index);
        ShowStoreElement();
        Message("Purchased!");
        isBuy = false;
    }

    /// <param name="i">Index into <see cref="trucktextures"/>.</param>
    public void changecolor(int i)
    {
        if (i < 0 || (trucktextures.Count > 0 && i >= trucktextures.Count))
        {
            Log.Error($"changecolor: colour {i} is not one of the {trucktextures.Count} truck colours; the colour stays {GameSession.Of(Engine).TruckColor}.");
            return;
        }
        GameSession.Of(Engine).TruckColor = i;
    }

    // ---- messages ----

    public void AddCashWatchVideo() => Message("Watch to Get Cash");

    /// <summary>The message sequence: the message panel shows <paramref name="msg"/> for 3 s of scaled time. <paramref name="watchVideo"/> is not used.</summary>
    public IEnumerator ShowDialogue(string msg, bool watchVideo)
    {
        if (_DialoguePanel != null)
        {
            _DialoguePanel.SetActive(true);
            var text = _DialoguePanel.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null) text.Value = msg;
        }
        yield return new WaitForSeconds(MessageSeconds);
        _DialoguePanel?.SetActive(false);
    }

    private void Message(string msg)
    {
        if (!InMenu) return;
        StopAllCoroutines();
        StartCoroutine(ShowDialogue(msg, false));
    }

    // ---- rewards ----

    /// <summary>The rewarded video's payment: 250 on the saved cash, then shown.</summary>
    public void watchvideoreward()
    {
        StoreEconomy.AddCash(Settings, StoreEconomy.VideoReward);
        ReloadCash();
    }

    public void RewardForWatchVideo() => AddReward(StoreEconomy.CashReward);

    /// <summary>The gameplay panels' rewarded video: +300.</summary>
    public void RewardForWatchVideo2() => AddReward(StoreEconomy.GameplayVideoReward);

    /// <summary>+200 on every call; the daily-reward flag is written but nothing limits it.</summary>
    public void DailyReward()
    {
        Saved.MarkDailyRewardPaid();
        AddReward(StoreEconomy.DailyReward);
    }

    private void AddReward(int amount)
    {
        SyncCash();
        SaveCash((long)_cashOfRecord + amount);
    }

    // ---- bulk unlocks ----

    public void UnlockAllTruckPanel()
    {
        if (Menu is not { } m) return;
        // The question names what the price buys now, not only on a fresh garage.
        if (m.confermationForTrucks.FindDescendant("Body")?.GetComponent<Text>() is { } body)
        {
            var names = new List<string>(StoreElements.Count);
            for (int i = 0; i < StoreElements.Count; i++) names.Add(StoreElements[i]._Name);
            body.Value = StoreEconomy.AllTrucksOffer(Settings, names);
        }
        m.confermationForTrucks.SetActive(true);
    }

    public void UnLockalllevelsPanel() => Menu?.confermationForLevels.SetActive(true);

    public void UnlockAllTruck()
    {
        UnlockAllTruckNow();
        RefreshOffers();
    }

    private void UnlockAllTruckNow()
    {
        if (!InMenu)
        {
            StoreEconomy.UnlockAllTruck(Settings);
            return;
        }
        SyncCash();
        if (StoreEconomy.AllTrucksOwned(Settings))
        {
            // Nothing left to sell: the offer closes and no cash is taken.
            Menu?.confermationForTrucks.SetActive(false);
            truckbuyButton();
            return;
        }
        if (_cashOfRecord >= StoreEconomy.AllTrucksPrice)
        {
            SaveCash((long)_cashOfRecord - StoreEconomy.AllTrucksPrice);
            for (int i = 1; i <= 4; i++) StoreEconomy.Own(Settings, i);
            SetBuyPicture(NextImage);
            LockImage?.GameObject.SetActive(false);
            StoreEconomy.Own(Settings, Index);
            Saved.Set(Progress.AllTrucksKey);
            Menu?.congratsPanel.SetActive(true);
            Invoke(nameof(truckbuyButton), 2f);
            ShowStoreElement();
            Message("Purchased!");
            isBuy = false;
        }
        else
        {
            Menu?.confermationForTrucks.SetActive(false);
            Log.Info("Not Enough Coins!");
            Menu?.NotEnoughCoins.SetActive(true);
        }
    }

    public void UnLock1st2Trucks()
    {
        UnlockTruckPair(StoreEconomy.FirstTwoTrucksPrice, 1, 2, 0);
        RefreshOffers();
    }

    public void UnLocklast2Trucks()
    {
        UnlockTruckPair(StoreEconomy.LastTwoTrucksPrice, 3, 4, 1);
        RefreshOffers();
    }

    private void UnlockTruckPair(int price, int first, int second, int offer)
    {
        SyncCash();
        if (StoreEconomy.IsOwned(Settings, first) && StoreEconomy.IsOwned(Settings, second))
        {
            // Both trucks are owned: the pack is sold out and takes nothing.
            DisableOffer(offer);
            return;
        }
        if (_cashOfRecord >= price)
        {
            SaveCash((long)_cashOfRecord - price);
            StoreEconomy.Own(Settings, first);
            StoreEconomy.Own(Settings, second);
            if (InMenu)
            {
                // A pack owns exactly its own two trucks; the one on show is refreshed, not given away.
                Menu?.congratsPanel.SetActive(true);
                ShowStoreElement();
                StopAllCoroutines();
                DisableOffer(offer);
            }
            Saved.Set(Progress.AllTruckButtonKey);
            Message("Purchased!");
        }
        else
        {
            Log.Info("Not Enough Coins!");
            Menu?.NotEnoughCoins.SetActive(true);
        }
    }

    public void UnLockAllLevels()
    {
        UnLockAllLevelsNow();
        RefreshOffers();
    }

    private void UnLockAllLevelsNow()
    {
        if (StoreEconomy.AllLevelsOwned(Settings))
        {
            if (InMenu) Menu?.confermationForLevels.SetActive(false);
            return;
        }
        if (!StoreEconomy.UnLockAllLevels(Settings))
        {
            if (!InMenu) return;
            Menu?.confermationForLevels.SetActive(false);
            Menu?.NotEnoughCoins.SetActive(true);
            return;
        }
        if (!InMenu) return;
        OpenWinterButton();
        Selector?.levelStatus();
        ReloadCash();
        Invoke(nameof(LevelsButtonFals), 3f);
        Menu?.congratsPanel.SetActive(true);
        Log.Info("You purchase all levels ok ");
        Selector?.winterLock?.SetActive(false);
    }

    public void UnLockSummerMode()
    {
        UnlockMode(StoreEconomy.SummerModePrice, 1, StoreEconomy.AllSummerLevels, 2, Progress.AllLevelsButtonKey);
        RefreshOffers();
    }

    public void UnLockWinterMode()
    {
        UnlockMode(StoreEconomy.WinterModePrice, 2, StoreEconomy.AllWinterLevels, 3, Progress.AllLevelsButton2Key);
        RefreshOffers();
    }

    // A mode's offer is sold out once its levels are all playable and the winter roads are open.
    private bool SummerOpen => Saved.SummerModeBought || StoreEconomy.AllLevelsOwned(Settings)
        || (Saved.LevelsOf(1) >= StoreEconomy.AllSummerLevels && StoreEconomy.WinterOpen(Settings));

    private bool WinterLevelsOpen => Saved.WinterModeBought || StoreEconomy.AllLevelsOwned(Settings)
        || (Saved.LevelsOf(2) >= StoreEconomy.AllWinterLevels && StoreEconomy.WinterOpen(Settings));

    private void UnlockMode(int price, int mode, int progress, int offer, string flag)
    {
        if (offer == 2 ? SummerOpen : WinterLevelsOpen)
        {
            DisableOffer(offer);
            return;
        }
        if (!StoreEconomy.TryPay(Settings, price))
        {
            if (InMenu) Menu?.NotEnoughCoins.SetActive(true);
            return;
        }
        Saved.SetLevels(mode, progress);
        Saved.Set(flag);
        Saved.OpenWinter();
        if (!InMenu) return;
        OpenWinterButton();
        ReloadCash();
        Selector?.levelStatus();
        DisableOffer(offer);
        Selector?.winterLock?.SetActive(false);
        SetInteractable(Menu?.allLevelsButton, false);
        Menu?.congratsPanel.SetActive(true);
        Invoke(nameof(UnLockWinter), 2f);
    }

    public void UnLockWinterlock()
    {
        UnLockWinterlockNow();
        RefreshOffers();
    }

    private void UnLockWinterlockNow()
    {
        if (StoreEconomy.WinterOpen(Settings))
        {
            if (InMenu) OpenWinterButton();
            return;
        }
        if (!StoreEconomy.UnLockWinterlock(Settings))
        {
            if (InMenu) Menu?.NotEnoughCoins.SetActive(true);
            return;
        }
        if (!InMenu) return;
        OpenWinterButton();
        ReloadCash();
        FindWithTag(Progress.LockWinterKey)?.SetActive(false);
    }

    // The winter button becomes playable; its lock mark goes with the lock, or the open button would still look locked.
    private static void OpenWinterButton()
    {
        if (Selector?.WinterMode is not { } winter) return;
        SetInteractable(winter, true);
        if (winter.ChildCount > 0) winter.GetChild(0).SetActive(false);
    }

    // ---- delayed follow-ups ----

    public void truckbuyButton()
    {
        SetInteractable(FindWithTag(Progress.AllTrucksKey), false);
        SetInteractable(alltrucksButoon, false);
        SetInteractable(Menu?.allTrucksButton, false);
    }

    public void LevelsButtonFals() => SetInteractable(FindWithTag(Progress.AllLevelsKey), false);

    public void UnLockWinter()
    {
        if (Selector?.winterLock is { ActiveInHierarchy: true }) FindWithTag(Progress.LockWinterKey)?.SetActive(false);
    }

    // ---- cash ----

    private void SyncCash()
    {
        int saved = Saved.Cash;
        if (saved == _cashOfRecord) return;
        _cashOfRecord = saved;
        _TotalCash = saved;
        ShowCash();
    }

    private void ReloadCash()
    {
        _cashOfRecord = Saved.Cash;
        _TotalCash = _cashOfRecord;
        ShowCash();
    }

    private void ShowCash()
    {
        if (TotalCash != null && InMenu) TotalCash.Value = StoreEconomy.Money(_cashOfRecord);
    }

    // Cash changes are worked out on the saved integer, not on the float copy, which cannot hold every large
    // amount; the result saturates at the integer range.
    private void SaveCash(double cash)
    {
        _cashOfRecord = Progress.Saturate(cash);
        _TotalCash = _cashOfRecord;
        Saved.SetCash(_cashOfRecord);
        ShowCash();
    }

    // ---- buttons ----

    private static void DisableOffer(int i)
    {
        var shop = Menu?.ShopPanel;
        if (shop == null || i >= shop.ChildCount) return;
        SetInteractable(shop.GetChild(i), false);
    }

    /// <summary>Sets the first button found in <paramref name="holder"/> (itself first) interactable or not.</summary>
    internal static void SetInteractable(GameObject? holder, bool interactable)
    {
        var b = holder?.GetComponentInChildren<Button>(includeInactive: true);
        if (b != null) b.Interactable = interactable;
    }
}
