using System.Collections;
using CargoHaul.Game.Ads;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Menu;

/// <summary>
/// The main menu controller: switches the menu's panels, keeps the music switch and the steering scheme,
/// opens the store links, runs the shop's purchase and confirmation panels, answers the back key and hands
/// over to the gameplay scene 4 s after a level is picked. The level selector and the truck store sit on the
/// same object.
/// </summary>
public sealed class MenuManager : Behaviour
{
    private static readonly EngineLocal<MenuManager?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static MenuManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public GameObject MenuPanel = null!;
    public GameObject LevelSelectionPanel = null!;
    public GameObject QuitPanel = null!;
    public GameObject LoadingPanel = null!;
    public GameObject StorePanel = null!;
    public GameObject SettingPanel = null!;
    public GameObject ShopPanel = null!;
    public GameObject NotEnoughCoins = null!;
    public GameObject congratsPanel = null!;
    public GameObject PurchasePanel = null!;
    public GameObject confermationForTrucks = null!;
    public GameObject confermationForLevels = null!;
    public GameObject allTrucksButton = null!;
    /// <summary>The menu's UI as built, by meaning.</summary>
    public CargoHaul.Game.Scenes.MainMenuView? View;
    public GameObject allLevelsButton = null!;
    public Image? Musicbtn;
    /// <summary>Entry 0: music on; entry 1: music off.</summary>
    public List<Texture2D> MusicSoundOnOff = new();
    public GameObject StoreElements = null!;
    public SceneLoad? asyncLoader;
    public GameObject MainCam = null!;
    /// <summary>True while the music switch is on (pressing it turns the music off).</summary>
    public bool isMusic;

    /// <summary>Scaled seconds between a level pick and the start of loading the gameplay scene.</summary>
    public const float HandOverSeconds = 4f;

    /// <summary>Scaled seconds from the start of an advert break to its interstitial, and from there to its end.</summary>
    public const float AdBreakLead = 1.25f, AdBreakTail = 1f;

    private static StoreManager? Store => StoreManager.instance is { IsDestroyed: false } s ? s : null;

    protected override void Awake()
    {
        Instance[Engine] = this;
        Log.Info("Banner call for Main Menu");
        AdHandler.instance?.showbanner();
    }

    protected override void Start()
    {
        MenuPanel.SetActive(true);
        LevelSelectionPanel.SetActive(false);

        var selector = Engine.FindObjectOfType<LevelSelectionDemo>();
        if (selector != null) selector.Enabled = true;

        if (Time.TimeScale != 1f) Time.TimeScale = 1f;

        var saved = new Progress(Settings);
        saved.CreateLevelListDefault();
        if (saved.OpenOnLevelList)
        {
            ShowLevelSelection();
            saved.OpenOnLevelList = false;
        }
        else PanelActivity(true, false, false, false, false, false);

        saved.CreateAudioDefault();
        int music = saved.Music;
        if (music == 0)
        {
            SetMusicPicture(0);
            Engine.Audio.Paused = false;
        }
        else if (music == 1)
        {
            SetMusicPicture(1);
            Engine.Audio.Paused = true;
        }
        isMusic = music == 0;

        if (saved.WinterOpen)
            StoreManager.SetInteractable(FindWithTag(Progress.LockWinterKey), false);

        if (saved.AllTrucksBought)
        {
            StoreManager.SetInteractable(allTrucksButton, false);
            if (Store is { } store) StoreManager.SetInteractable(store.alltrucksButoon, false);
        }

        ChangeController(saved.ControlScheme);
        RefreshOffers();
    }

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            // Back from the last level of a season the level list opens over the main panel, which stays active
            // beneath it: the player sees the list, so back steps out of the list rather than asking to quit.
            if (MenuPanel.ActiveSelf && !LevelSelectionPanel.ActiveSelf) ShowQuit();
            else if (QuitPanel.ActiveSelf || SettingPanel.ActiveSelf) ShowMenu();
            else if (Store is { _DialoguePanel: { ActiveSelf: true } dialogue }) dialogue.SetActive(false);
            // One step back from the screens on the way to a level, as Escape does everywhere on a desktop: the
            // garage to the main menu, the level list to the seasons, the seasons to the main menu.
            else if (StorePanel.ActiveSelf && Store is { } store) store.BackToMenu();
            else if (LevelSelectionPanel.ActiveSelf && LevelSelectionDemo.instance is { } selector)
            {
                if (selector.levelsButton is { ActiveSelf: true }) selector.OnClickLevelsBack();
                else selector.onClickBack();
            }
        }
        if (StorePanel.ActiveInHierarchy) MenuPanel.SetActive(false);
    }

    /// <summary>Closes the menu's all-trucks offer once a truck pack or all trucks were bought; the store runs it after each purchase.</summary>
    public void RefreshOffers()
    {
        var saved = new Progress(Settings);
        if (saved.TruckPackBought) StoreManager.SetInteractable(allTrucksButton, false);
        if (saved.AllTrucksBought) StoreManager.SetInteractable(allTrucksButton, false);
    }

    // ---- panels ----

    public void PanelActivity(bool isMenu, bool isSetting, bool isLevelSelection, bool isQuit, bool isLoading, bool isStore)
    {
        MenuPanel.SetActive(isMenu);
        LevelSelectionPanel.SetActive(isLevelSelection);
        SettingPanel.SetActive(isSetting);
        QuitPanel.SetActive(isQuit);
        LoadingPanel.SetActive(isLoading);
        StorePanel.SetActive(isStore);
    }

    public void ShowMenu()
    {
        ShowStore(false);
        PanelActivity(true, false, false, false, false, false);
        MainCam.SetActive(true);
        Time.TimeScale = 1f;
    }

    public void ShowQuit()
    {
        if (QuitPanel.ActiveSelf) return;
        PanelActivity(false, false, false, true, false, false);
        Time.TimeScale = 0f;
    }

    public void OnClickYES() => Engine.App.Quit();

    public void OnClickNO()
    {
        ShowMenu();
        ShopPanel.SetActive(false);
        confermationForLevels.SetActive(false);
        confermationForTrucks.SetActive(false);
    }

    public void OnClickSetting() => PanelActivity(false, true, false, false, false, false);

    public void ShowLevelSelection()
    {
        ShowStore(false);
        PanelActivity(false, false, true, false, false, false);
    }

    private void ShowStore(bool isTrue)
    {
        StoreElements.SetActive(isTrue);
        if (isTrue && Store is { _DialoguePanel: { ActiveSelf: true } dialogue }) dialogue.SetActive(false);
    }

    /// <summary>The play button: the garage, with an advert break.</summary>
    public void OnclickPlay()
    {
        OpenStore();
        StartCoroutine(wait());
    }

    /// <summary>The garage without an advert break.</summary>
    public void OnclickStore() => OpenStore();

    private void OpenStore()
    {
        ShowStore(true);
        PanelActivity(false, false, false, false, false, true);
        MainCam.SetActive(false);
        StoreElements.SetActive(true);
        MenuPanel.SetActive(false);
    }

    public void ShowAds() => StartCoroutine(wait());

    public void OnClickShop()
    {
        ShopPanel.SetActive(true);
        MenuPanel.SetActive(false);
    }

    public void OnClickPurcaseCoins()
    {
        NotEnoughCoins.SetActive(false);
        PurchasePanel.SetActive(true);
    }

    /// <summary>Closes the purchase panels and goes back to where they were opened from: the store, the level list or the shop.</summary>
    public void OnClickCancel()
    {
        if (StorePanel.ActiveInHierarchy)
        {
            PurchasePanel.SetActive(false);
            NotEnoughCoins.SetActive(false);
            ShopPanel.SetActive(false);
            MenuPanel.SetActive(false);
            StorePanel.SetActive(true);
        }
        else if (LevelSelectionPanel.ActiveInHierarchy)
        {
            PurchasePanel.SetActive(false);
            NotEnoughCoins.SetActive(false);
            ShopPanel.SetActive(false);
            LevelSelectionPanel.SetActive(true);
        }
        else
        {
            NotEnoughCoins.SetActive(false);
            ShopPanel.SetActive(true);
            PurchasePanel.SetActive(false);
        }
    }

    public void OnClickOK() => congratsPanel.SetActive(false);

    // ---- options ----

    /// <summary>The music switch: pauses or resumes all audio and remembers it (<see cref="Progress.Music"/>).</summary>
    public void music()
    {
        bool wasOn = isMusic;
        isMusic = !isMusic;
        if (wasOn)
        {
            new Progress(Settings).Music = 1;
            SetMusicPicture(1);
            Engine.Audio.Paused = true;
        }
        else
        {
            new Progress(Settings).Music = 0;
            SetMusicPicture(0);
            Engine.Audio.Paused = false;
        }
    }

    private void SetMusicPicture(int entry)
    {
        if (Musicbtn != null && entry < MusicSoundOnOff.Count) Musicbtn.Sprite = MusicSoundOnOff[entry];
    }

    /// <summary>Applies and saves a steering scheme: 0 on-screen buttons, 1 tilt, 2 steering wheel. Any other value is saved and changes nothing else.</summary>
    public void ChangeController(int index)
    {
        if (VehicleSettings.ApplyScheme(index))
        {
            SettingPanel.SetActive(false);
            MenuPanel.SetActive(true);
        }
        new Progress(Settings).ControlScheme = index;
    }

    // ---- adverts and links ----

    public void Rewardedvideoad() => AdHandler.instance?.showreward();

    public void WatchVideo() => Log.Info("Video");

    public void OnClickShare() => Engine.App.OpenUrl(DeploymentSettings.Current.StoreDetailsUrl);

    public void OnClicRateUs() => Engine.App.OpenUrl(DeploymentSettings.Current.StoreDetailsUrl);

    public void OnClickMoreGames() => Engine.App.OpenUrl(DeploymentSettings.Current.StoreDeveloperUrl);

    /// <summary>The advert break: the loading overlay for 2.25 s of scaled time with an interstitial 1.25 s in.</summary>
    private IEnumerator wait()
    {
        LoadingPanel.SetActive(true);
        yield return new WaitForSeconds(AdBreakLead);
        AdHandler.instance?.showInterstitial();
        yield return new WaitForSeconds(AdBreakTail);
        LoadingPanel.SetActive(false);
    }

    // ---- hand-over ----

    /// <summary>Loads the gameplay scene after 4 s of scaled time (the level pick's loading overlay shows meanwhile).</summary>
    public void LoadGamePlay() => Invoke(nameof(loadlevelMain), HandOverSeconds);

    private void loadlevelMain() => asyncLoader = Scenes.LoadSceneAsync("GamePlay");

    private void StartLoading() => PanelActivity(true, false, false, false, false, false);
}
