using CargoHaul.Game.Ads;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The level controller of the gameplay scene: level set-up, the panels, holding and releasing the game,
/// the outcomes (complete, failed, time out), the ways out of a level and the respawn.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public GameObject GamePlayPanel = null!;
    public GameObject PausePanel = null!;
    public GameObject levelDescriptionPanel = null!;
    public GameObject levelCompletePanel = null!;
    public GameObject levelFailedPanel = null!;
    public GameObject levelFailedPanelForTimeEnd = null!;
    public GameObject loadingPanel = null!;
    public GameObject controlPanel = null!;
    public GameObject LoadingText = null!;
    public GameObject LoadingText1 = null!;
    public GameObject Truckunloading = null!;
    public GameObject RateUsPannel = null!;
    public GameObject LevelsData = null!;
    public GameObject playerpositions = null!;
    public GameObject? Player;
    public GameObject PlayerCars = null!;
    public List<GameObject> env = new();
    public List<Material> RoadMaterial = new();
    public List<Texture2D> NewTextures = new();
    public List<Material> skyboxes = new();
    public List<Texture2D> EngineOnOff = new();
    public Button? EngineButton;
    public bool isGamePlay;
    public bool isPause;
    public bool isLevelDescription;
    public float ZeroTime = 0.000001f;
    public List<AudioClip> MusicGroup = new();
    public AudioSource? PlayAudio;
    public GameObject? SnowParticles;
    public GameObject RespawnPoints = null!;
    public SceneLoad? ALLOperation;
    public bool Gamefinished;

    /// <summary>Why the level failed last, for the failed panel ("" when no failure happened).</summary>
    public string FailReason = "";

    /// <summary>Drag that holds the truck while the game pauses, and its driving drag.</summary>
    private const float HoldDrag = 100000f;
    private const float DrivingDrag = 0.05f;

    private static readonly int[] RateUsLevels = { 3, 8, 13, 18, 23, 28 };

    private static int CurrentLevel
    {
        get => LevelSelectionDemo.instance?.CurrentLevel ?? 1;
        set { if (LevelSelectionDemo.instance != null) LevelSelectionDemo.instance.CurrentLevel = value; }
    }

    protected override void Awake()
    {
        instance = this;
        Gamefinished = false;
        AdHandler.instance?.hidebanner();
    }

    protected override void Start()
    {
        int level = CurrentLevel;
        int selected = Settings.GetInt("SelectedPlayer");

        ChangeMusic();
        if (Time.TimeScale < 1f) Time.TimeScale = 1f;
        ActivateChild(RespawnPoints, level - 1);
        ActivateChild(PlayerCars, selected);
        ActivateChild(LevelsData, level - 1);

        bool summer = level <= 15;
        if (summer)
        {
            if (env.Count > 0) env[0].SetActive(true);
            SetRoadTexture(0);
        }
        else
        {
            if (env.Count > 1) env[1].SetActive(true);
            SetRoadTexture(1);
            SnowParticles?.SetActive(true);
        }
        int sky = SkyboxFor(level);
        if (sky >= 0 && sky < skyboxes.Count) Engine.Render.Skybox = skyboxes[sky];

        Log.Info("Current level now == " + level);
        Log.Info("Selected Player  == " + selected);

        Player = FindWithTag("Player");
        if (Player != null && level >= 1 && level <= playerpositions.ChildCount)
        {
            var pose = playerpositions.GetChild(level - 1).Transform;
            Player.Transform.Position = pose.Position;
            Player.Transform.Rotation = pose.Rotation;
        }

        if (Array.IndexOf(RateUsLevels, level) >= 0)
        {
            RateUsPannel.SetActive(true);
            GamePlayPanel.SetActive(false);
        }

        HidePromptIfOwned("AllLevels", "true");
        HidePromptIfOwned("lockwinter", "FalsButton");
        HidePromptIfOwned("alltrucks", "true");
    }

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            if (isGamePlay) showPause();
            else if (isPause || LoadingText.ActiveSelf)
            {
                LoadingText.SetActive(false);
                showGameplay();
            }
        }
        if (!Gamefinished)
        {
            var p = FindWithTag("Player");
            if (p != null) Player = p;
        }
    }

    /// <summary>Sky material index for a level: three summer skies, then three winter skies.</summary>
    public static int SkyboxFor(int level) => level switch
    {
        1 or 4 or 7 or 10 or 11 or 14 => 0,
        2 or 5 or 8 or 13 or 15 => 1,
        3 or 6 or 9 or 12 => 2,
        17 or 20 or 23 or 24 or 27 or 29 or 30 => 3,
        16 or 19 or 22 or 26 => 4,
        18 or 21 or 25 or 28 => 5,
        _ => -1,
    };

    private static void ActivateChild(GameObject container, int index)
    {
        if (index >= 0 && index < container.ChildCount) container.GetChild(index).SetActive(true);
    }

    private void SetRoadTexture(int season)
    {
        if (season >= NewTextures.Count) return;
        for (int i = 0; i < RoadMaterial.Count && i < 3; i++) RoadMaterial[i].MainTexture = NewTextures[season];
    }

    private void HidePromptIfOwned(string key, string setValue)
    {
        if (Settings.GetString(key) != setValue) return;
        FindWithTag(key)?.SetActive(false);
    }

    /// <summary>Plays the track after the one played at the last level start.</summary>
    public void ChangeMusic()
    {
        if (!Settings.HasKey("Index")) Settings.SetInt("Index", 0);
        int n = MusicGroup.Count;
        int k = Settings.GetInt("Index");
        if (k < 0 || k >= n) return;
        int next = k + 1 == n ? 0 : k + 1;
        Settings.SetInt("Index", next);
        if (PlayAudio != null)
        {
            PlayAudio.Clip = MusicGroup[next];
            PlayAudio.Play();
        }
    }

    // ---- panels ----

    private void SetActivePanel(bool isgamply, bool ispause, bool islevelDescription, bool islevelcomplete, bool islevelfailed, bool isloading)
    {
        GamePlayPanel.SetActive(isgamply);
        PausePanel.SetActive(ispause);
        levelDescriptionPanel.SetActive(islevelDescription);
        levelCompletePanel.SetActive(islevelcomplete);
        levelFailedPanel.SetActive(islevelfailed);
        loadingPanel.SetActive(isloading);
        isGamePlay = isgamply;
        isPause = ispause;
        isLevelDescription = islevelDescription;
    }

    private void ResumeAudio()
    {
        if (Settings.GetInt("music") == 0) Engine.Audio.Paused = false;
    }

    private static Rigidbody? TruckBody => VehicleHooks.CurrentBody;

    public void showGameplay()
    {
        Log.Info("Banner in gamePlay Call");
        ResumeAudio();
        SetActivePanel(true, false, false, false, false, false);
        Time.TimeScale = 1f;
        if (TruckBody is { } body) body.Drag = DrivingDrag;
    }

    public void OnClickResume() => showGameplay();

    public void showLoading() => SetActivePanel(false, false, false, false, false, true);

    public void showPause()
    {
        if (TruckBody is { } body) body.Drag = HoldDrag;
        Engine.Audio.Paused = true;
        loadingPanel.SetActive(true);
        Invoke(nameof(OnclickPause), 5f);
    }

    public void OnClickPause() => showPause();

    public void OnclickPause()
    {
        SetActivePanel(false, true, false, false, false, false);
        Time.TimeScale = ZeroTime;
    }

    public void pausegame()
    {
        if (TruckBody is { } body) body.IsKinematic = true;
        Engine.Audio.Paused = true;
        loadingPanel.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void ShowLevelDescription()
    {
        SetActivePanel(false, false, true, false, false, false);
        Time.TimeScale = ZeroTime;
    }

    public void watchVideo()
    {
        SetActivePanel(false, false, false, false, false, false);
        Time.TimeScale = ZeroTime;
    }

    public void OnClickControl()
    {
        controlPanel.SetActive(true);
        GamePlayPanel.SetActive(false);
        Time.TimeScale = 0.001f;
    }

    public void OnClickOK()
    {
        showGameplay();
        LoadingText.SetActive(false);
        LoadingText1.SetActive(false);
    }

    public void OnclickLatter()
    {
        RateUsPannel.SetActive(false);
        showGameplay();
    }

    // ---- outcomes ----

    public void showlevelComplete()
    {
        Engine.Audio.Paused = true;
        loadingPanel.SetActive(true);
        if (!Gamefinished) Invoke(nameof(Add), 1f);
        Gamefinished = true;
        Invoke(nameof(OnclickComplete), 5f);
    }

    private void Add() => AdHandler.instance?.showInterstitial();

    public void OnclickComplete()
    {
        Time.TimeScale = ZeroTime;
        SetActivePanel(false, false, false, true, false, false);
        int level = CurrentLevel;
        if (Settings.GetInt("mode") == 1 && level >= Settings.GetInt("levels")) Settings.SetInt("levels", level);
        if (Settings.GetInt("mode") == 2 && level >= Settings.GetInt("levels2")) Settings.SetInt("levels2", level);
        Settings.SetInt("TotalCash", Settings.GetInt("TotalCash") + 500);
    }

    public void showLevelFailed()
    {
        loadingPanel.SetActive(true);
        if (!Gamefinished) Invoke(nameof(Add), 1f);
        Gamefinished = true;
        Engine.Audio.Paused = true;
        Invoke(nameof(OnClickFailed), 5f);
    }

    public void LevelFailedOnTimeEnd()
    {
        loadingPanel.SetActive(true);
        if (!Gamefinished) Invoke(nameof(Add), 1f);
        Gamefinished = true;
        Engine.Audio.Paused = true;
        Invoke(nameof(FailedDueToTime), 5f);
    }

    private bool StandPanelShown => Truckunloading.ActiveSelf || LoadingText.ActiveSelf || LoadingText1.ActiveSelf;

    public void OnClickFailed()
    {
        loadingPanel.SetActive(false);
        if (StandPanelShown) return;
        SetActivePanel(false, false, false, false, true, false);
    }

    public void FailedDueToTime()
    {
        loadingPanel.SetActive(false);
        if (StandPanelShown) return;
        levelFailedPanelForTimeEnd.SetActive(true);
    }

    // ---- leaving ----

    public void OnClickNext()
    {
        ResumeAudio();
        int level = CurrentLevel;
        if (level == 15 || level == 30)
        {
            Settings.SetInt("isLevelSelection", 1);
            ALLOperation = Scenes.LoadSceneAsync("MainMenu");
        }
        else
        {
            levelCompletePanel.SetActive(false);
            loadingPanel.SetActive(true);
            CurrentLevel = level + 1;
            Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);
        }
    }

    public void OnClickRestart()
    {
        Log.Info("Banner in restart Call");
        ResumeAudio();
        Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);
        Time.TimeScale = 1f;
    }

    public void OnClickHome()
    {
        loadingPanel.SetActive(true);
        Time.TimeScale = 1f;
        PausePanel.SetActive(false);
        Log.Info("yes clicked on Home ");
        Invoke(nameof(LoadinForHome), 4f);
    }

    public void LoadinForHome() => Scenes.LoadScene(1);

    // ---- store forwards ----
    // The gameplay panels' offers run the store's operations. The menu is not loaded here, so they normally
    // work on the saved state alone; the store's own objects are left alone.

    /// <summary>The rewarded video of the gameplay panels: +300 cash.</summary>
    public void RewardForWatchVideo()
    {
        if (StoreManager.instance is { InMenu: true } store) store.RewardForWatchVideo2();
        else StoreEconomy.AddCash(Settings, StoreEconomy.GameplayVideoReward);
    }

    /// <summary>Every level of both modes for 30000 cash; nothing changes when the cash is short.</summary>
    public void UnLockAllLevels()
    {
        if (StoreManager.instance is { InMenu: true } store) store.UnLockAllLevels();
        else StoreEconomy.UnLockAllLevels(Settings);
    }

    /// <summary>Every truck for 18000 cash; nothing changes when the cash is short.</summary>
    public void UnlockAllTrucks()
    {
        if (StoreManager.instance is { InMenu: true } store) store.UnlockAllTruck();
        else StoreEconomy.UnlockAllTruck(Settings);
    }

    // ---- respawn ----

    /// <summary>The respawn button of the failed panel: a fresh truck at the last checkpoint.</summary>
    public void Respawnplayer()
    {
        Time.TimeScale = 1f;
        Invoke(nameof(Failfall), 1f);
        Checkpoint.Reset();
        ResumeAudio();
        if (RespawnButton is { } b) b.Interactable = false;
        Invoke(nameof(watchVideoTrue), 5f);
    }

    public void Failfall()
    {
        levelFailedPanel.SetActive(false);
        GamePlayPanel.SetActive(true);
    }

    public void watchVideoTrue()
    {
        if (RespawnButton is { } b) b.Interactable = true;
    }

    private Button? RespawnButton =>
        levelFailedPanel.ChildCount > 0 ? levelFailedPanel.GetChild(0).GetComponentInChildren<Button>(includeInactive: true) : null;
}
