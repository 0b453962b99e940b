using CargoHaul.Game.Ads;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The level controller of the gameplay scene: level set-up, the panels, holding and releasing the game,
/// the outcomes (complete, failed, time out), the ways out of a level and the respawn.
/// </summary>
public sealed class GameManager : Behaviour
{
    private static readonly EngineLocal<GameManager?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static GameManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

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
    /// <summary>The per-level containers by level number.</summary>
    public GamePlayView View => _view ??= new GamePlayView(this);
    private GamePlayView? _view;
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

    // How the level is ending: a failure waiting for its panel or a respawn, the finish reached in time, the clock
    // run out. Once the time is up or the finish is reached nothing can end the level another way.
    private bool _failurePending, _completing, _timeUp;
    // The truck whose loss was reported last: the other pieces of the same load report nothing more.
    private GameObject? _lostTruck;

    /// <summary>True once the time ran out: the level's outcome is the time-end one for the rest of the scene.</summary>
    public bool TimeUp => _timeUp;

    /// <summary>True from the first outcome operation until a respawn puts a truck back on the road (or for good).</summary>
    public bool OutcomeInProgress => _failurePending || _completing || _timeUp;

    /// <summary>True from the moment the finish was reached in time.</summary>
    public bool Completing => _completing;

    /// <summary>The truck the player drives now: the vehicle kit's current truck, or the active object tagged "Player".</summary>
    public GameObject? CurrentTruck
    {
        get
        {
            if (TruckController.Current is { IsDestroyed: false } c && c.Engine == Engine && c.GameObject.ActiveInHierarchy && c.GameObject.Tag == "Player") return c.GameObject;
            return FindWithTag("Player");
        }
    }


    private int CurrentLevel
    {
        get => GameSession.Of(Engine).Level;
        set => GameSession.Of(Engine).Level = value;
    }

    protected override void Awake()
    {
        Instance[Engine] = this;
        Gamefinished = false;
        AdHandler.instance?.hidebanner();
    }

    protected override void Start()
    {
        int level = CurrentLevel;
        var saved = new Progress(Settings);
        int selected = saved.SelectedTruck;
        if (selected < 0 || selected >= PlayerCars.ChildCount)
        {
            // A saved index that names no truck would open the level with nothing to drive while the clock runs.
            Log.Error($"Saved truck {selected} is not one of the {PlayerCars.ChildCount} trucks; driving truck 0 instead.");
            selected = 0;
            saved.SelectedTruck = 0;
        }

        ChangeMusic();
        if (Time.TimeScale < 1f) Time.TimeScale = 1f;
        var slot = View.Slot(level);
        slot.Checkpoints?.SetActive(true);
        ActivateChild(PlayerCars, selected);
        slot.Content?.SetActive(true);

        var def = LevelDefinition.Exists(level) ? GameContent.Current.Level(level) : null;
        var look = def?.Look ?? SeasonLook.OfLevel(level);
        if (env.Count > look.SceneryIndex) env[look.SceneryIndex].SetActive(true);
        SetRoadTexture(look.SceneryIndex);
        if (look.Snow) SnowParticles?.SetActive(true);
        int sky = def == null ? -1 : look.FirstSky + def.Sky;
        if (sky >= 0 && sky < skyboxes.Count) Engine.Render.Skybox = skyboxes[sky];

        Log.Info("Current level now == " + level);
        Log.Info("Selected Player  == " + selected);

        Player = FindWithTag("Player");
        if (Player != null && slot.Start != null)
        {
            var pose = slot.Start.Transform;
            Player.Transform.Position = pose.Position;
            Player.Transform.Rotation = pose.Rotation;
        }

        if (def is { RateUs: true })
        {
            RateUsPannel.SetActive(true);
            GamePlayPanel.SetActive(false);
        }

        HidePromptIfOwned(Progress.AllLevelsKey);
        HidePromptIfOwned(Progress.LockWinterKey);
        HidePromptIfOwned(Progress.AllTrucksKey);
        RefreshOffers();
        PrepareHiddenBodies(slot.Content, level);
        MakeSpareTrucks(slot, selected, level);
        // Made with the level: the first dialog to close other dialogs is the finish's, in the middle of play.
        _ = Dialogs;
    }

    /// <summary>Fresh trucks a respawn can take, made while the level builds; a respawn beyond them makes its own.</summary>
    public const int SpareTruckCount = 2;

    private readonly List<GameObject> _spareTrucks = new(SpareTruckCount);
    private readonly List<string> _spareNameLines = new(SpareTruckCount);
    private Template? _spareTemplate;

    // Copies of the driven truck, each with the level's load ready, kept out of the world under a hidden holder: the
    // respawn puts one on the road instead of building a truck in the middle of the level.
    private void MakeSpareTrucks(LevelSlot slot, int selected, int level)
    {
        if (slot.Checkpoints is not { ChildCount: > 0 } set || set.GetChild(0).GetComponent<Checkpoint>() is not { } cp) return;
        if (selected < 0 || selected >= cp.truckTemplates.Count) return;
        _spareTemplate = cp.truckTemplates[selected];
        var holder = new GameObject(Engine, "Spare trucks");
        holder.SetActive(false);
        // A spare goes to the top of the scene when it is put on the road.
        holder.Scene.ReserveRoots(SpareTruckCount);
        int cargoIndex = Checkpoint.CargoIndexFor(level);
        for (int i = 0; i < SpareTruckCount; i++)
        {
            var spare = Engine.Instantiate(_spareTemplate, Vector3.Zero, Quaternion.Identity, holder);
            Physics.Prepare(spare, asShown: true);
            if (LevelCargo.Model(spare, cargoIndex) is { } cargo)
            {
                Physics.Prepare(cargo, asShown: true);
                cargo.GetComponent<LoadRide>()?.PrepareLoad();
            }
            _spareTrucks.Add(spare);
            _spareNameLines.Add("Player Name  = " + spare.Name);
        }
    }

    /// <summary>
    /// A spare truck of <paramref name="template"/> put at <paramref name="position"/> and shown in the scene, with the
    /// log line that names it; null when none is left.
    /// </summary>
    internal GameObject? TakeSpareTruck(Template template, Vector3 position, Quaternion rotation, out string? nameLine)
    {
        nameLine = null;
        int last = _spareTrucks.Count - 1;
        if (last < 0 || template != _spareTemplate) return null;
        var spare = _spareTrucks[last];
        nameLine = _spareNameLines[last];
        _spareTrucks.RemoveAt(last);
        _spareNameLines.RemoveAt(last);
        if (spare.IsDestroyed) return null;
        spare.Transform.SetPositionAndRotation(position, rotation);
        spare.SetParent(null, keepWorldPose: true);
        return spare;
    }

    /// <summary>Scratch list for the respawn's search for trucks left on the road.</summary>
    internal readonly List<GameObject> TrucksLeft = new(4);

    // What shows later in the level (the load going onto the truck, the next legs' markers) gets its physics
    // bodies now, while the level builds, so that showing it in the middle of a drive makes nothing new.
    private void PrepareHiddenBodies(GameObject? content, int level)
    {
        if (content != null) Physics.Prepare(content);
        if (LevelCargo.Model(Player, Checkpoint.CargoIndexFor(level)) is not { } cargo) return;
        Physics.Prepare(cargo);
        cargo.GetComponent<LoadRide>()?.PrepareLoad();
    }

    protected override void Update()
    {
        // Switching to another program mid-drive pauses as the pause key does: the truck and the clock wait for the
        // player instead of rolling on unwatched.
        if (Input.FocusLost && isGamePlay && !OutcomeInProgress && !controlPanel.ActiveSelf)
        {
            Log.Info("The window lost the keyboard: pausing.");
            showPause();
        }
        if (Input.BackPressed)
        {
            // While the level is ending, its panels are the way on; a pause would open over them and lead back
            // to a road with no truck or no time.
            if (OutcomeInProgress) { }
            // On the way out of the level (the menu's overlay is up for a few seconds) back has nothing left to step
            // out of: resuming here would let the truck drive until the menu takes over.
            else if (_leaving) { }
            else if (controlPanel.ActiveSelf)
            {
                // The steering panel runs the game a thousand times slower: a pause started here would open
                // after more than an hour. Back closes it and returns to driving with the scheme unchanged.
                controlPanel.SetActive(false);
                showGameplay();
            }
            else if (isGamePlay) showPause();
            else if (isPause && PausePanel.ActiveSelf) ResumeFromPause();
            else if (isPause || LoadingText.ActiveSelf)
            {
                LoadingText.SetActive(false);
                showGameplay();
            }
            else if (levelDescriptionPanel.ActiveSelf)
            {
                // Back at the briefing opens the pause menu, the way to a restart or the menu, as it does on the road.
                // The briefing already holds the game, so the panel opens at once, without the pause's wait.
                _briefingUnderPause = true;
                OnclickPause();
            }
        }
        // The pause key works both ways, as on any desktop game: pressed on the pause panel it resumes.
        else if (isPause && PausePanel.ActiveSelf && !OutcomeInProgress && DriveBindings.Down(Input, DriveAction.Pause))
            ResumeFromPause();
        // The reference follows the truck driven now, also after a respawn that follows the first outcome.
        var p = FindWithTag("Player");
        if (p != null) Player = p;
    }

    private static void ActivateChild(GameObject container, int index)
    {
        if (index >= 0 && index < container.ChildCount) container.GetChild(index).SetActive(true);
    }

    private void SetRoadTexture(int season)
    {
        if (season >= NewTextures.Count) return;
        for (int i = 0; i < RoadMaterial.Count && i < 3; i++) RoadMaterial[i].MainTexture = NewTextures[season];
    }

    // The offer's tag is the name of the flag that its purchase sets.
    private void HidePromptIfOwned(string key)
    {
        if (!new Progress(Settings).IsSet(key)) return;
        FindWithTag(key)?.SetActive(false);
    }

    private readonly List<UnlockOffer> _offers = new();

    /// <summary>
    /// The unlock offers inside the panels follow the saved keys whenever a panel opens: the ones sitting in an
    /// inactive panel are out of reach of the tag look-up at set-up, and an owned unlock must never be sold again.
    /// </summary>
    public void RefreshOffers()
    {
        _offers.Clear();
        PausePanel.GetComponentsInChildren(_offers, includeInactive: true);
        for (int i = 0; i < _offers.Count; i++) _offers[i].Refresh();
    }

    /// <summary>Plays the track after the one played at the last level start.</summary>
    public void ChangeMusic()
    {
        var saved = new Progress(Settings);
        saved.CreateMusicIndexDefault();
        int n = MusicGroup.Count;
        int k = saved.MusicIndex;
        if (k < 0 || k >= n) return;
        int next = k + 1 == n ? 0 : k + 1;
        saved.MusicIndex = next;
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
        if (new Progress(Settings).AudioOn) Engine.Audio.Paused = false;
    }

    private static Rigidbody? TruckBody => VehicleHooks.CurrentBody;

    public void showGameplay()
    {
        _briefingUnderPause = false;
        Log.Info("Banner in gamePlay Call");
        ResumeAudio();
        SetActivePanel(true, false, false, false, false, false);
        Time.TimeScale = 1f;
        VehicleHooks.HoldStill(false);
    }

    public void OnClickResume() => ResumeFromPause();

    // The pause panel was opened over the level's briefing: resuming goes back to it rather than onto the road.
    private bool _briefingUnderPause;

    private void ResumeFromPause()
    {
        if (_briefingUnderPause) ShowLevelDescription();
        else showGameplay();
    }

    public void showLoading() => SetActivePanel(false, false, false, false, false, true);

    public void showPause()
    {
        if (controlPanel.ActiveSelf)
        {
            // The pause waits 5 s of game time: at the steering panel's slow time that would be hours.
            controlPanel.SetActive(false);
            Time.TimeScale = 1f;
        }
        // A second press during the wait would schedule a second pause step that falls due after the player
        // resumed and pauses the game again by itself; the wait already running is the one answer.
        if (PauseWaitPending) return;
        VehicleHooks.HoldStill(true);
        Engine.Audio.Paused = true;
        ShowOverlay();
        Invoke(nameof(OnclickPause), 5f);
    }

    public void OnClickPause() => showPause();

    /// <summary>True during the 5 s between a pause being asked for and the pause panel: the truck is held, and the
    /// level clock does not count this wait against the player.</summary>
    public bool PauseWaitPending => IsInvoking(nameof(OnclickPause));

    public void OnclickPause()
    {
        // A pause asked for before the level began to end would hide the outcome's panel.
        if (OutcomeInProgress) return;
        SetActivePanel(false, true, false, false, false, false);
        HideStandPanels();
        RefreshOffers();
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
        _briefingUnderPause = false;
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
        if (_timeUp)
        {
            // Reaching the finish after the clock ran out wins nothing: the time-end panel stays the outcome.
            Log.Info("Finish reached after the time ran out: no completion.");
            return;
        }
        _completing = true;
        _failurePending = false;
        Engine.Audio.Paused = true;
        ShowOverlay();
        if (!Gamefinished) Invoke(nameof(Add), 1f);
        Gamefinished = true;
        Invoke(nameof(OnclickComplete), 5f);
    }

    private void Add() => AdHandler.instance?.showInterstitial();

    // The interstitial is still asked for after a loss; the network's pacing keeps it off the screen of a player on the way to a retry.
    private void LevelLost() => CargoHaul.Kits.Ads.AdNetwork.Of(Engine).NotifyLevelLost();

    public void OnclickComplete()
    {
        if (_timeUp) return;
        Time.TimeScale = ZeroTime;
        SetActivePanel(false, false, false, true, false, false);
        HideOtherDialogs(levelCompletePanel);
        int level = CurrentLevel;
        var saved = new Progress(Settings);
        saved.RaiseLevels(saved.Mode, level);
        StoreEconomy.AddCash(Settings, LevelReward);
    }

    /// <summary>Cash paid for a finished level.</summary>
    public const int LevelReward = StoreEconomy.LevelReward;

    /// <summary>
    /// A hazard reports the loss of <paramref name="truck"/>: true for the first report of that truck, when the
    /// failure goes ahead. The other pieces of the same load, or the load of a truck already in the water, report
    /// nothing more; once the finish was reached or the time ran out nothing fails the level.
    /// </summary>
    public bool ClaimTruckLoss(GameObject? truck, string reason)
    {
        if (_completing || _timeUp) return false;
        if (truck == null)
        {
            if (_failurePending) return false;
        }
        else if (truck == _lostTruck) return false;
        _lostTruck = truck;
        _failurePending = true;
        FailReason = reason;
        return true;
    }

    public void showLevelFailed()
    {
        if (_completing || _timeUp) return;
        _failurePending = true;
        ShowOverlay();
        LevelLost();
        if (!Gamefinished) Invoke(nameof(Add), 1f);
        Gamefinished = true;
        Engine.Audio.Paused = true;
        Invoke(nameof(OnClickFailed), 5f);
    }

    public void LevelFailedOnTimeEnd()
    {
        // The finish reached in time stays a win; the clock running on behind the complete panel changes nothing.
        if (_completing || _timeUp) return;
        _timeUp = true;
        // The truck is held where it stands, as on the other failure panels it is gone.
        if (CurrentTruck?.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        ShowOverlay();
        LevelLost();
        if (!Gamefinished) Invoke(nameof(Add), 1f);
        Gamefinished = true;
        Engine.Audio.Paused = true;
        Invoke(nameof(FailedDueToTime), 5f);
    }

    public void OnClickFailed()
    {
        loadingPanel.SetActive(false);
        if (_completing || _timeUp) return;
        // The failure has removed the truck: without its panel there would be nothing left to do but wait for
        // the clock, so the failed panel wins over a stand's message.
        SetActivePanel(false, false, false, false, true, false);
        HideOtherDialogs(levelFailedPanel);
    }

    public void FailedDueToTime()
    {
        loadingPanel.SetActive(false);
        // Once the time is up this is the outcome: it shows over whatever the stands or the failed panel showed.
        HideOtherDialogs(levelFailedPanelForTimeEnd);
        levelFailedPanelForTimeEnd.SetActive(true);
    }

    /// <summary>
    /// What the loading overlay says while it covers a timed wait: the outcome under way, or the pause being made,
    /// so a driver who went into the water is not told the game is loading.
    /// </summary>
    public string OverlayCaption =>
        _leaving ? "Loading..."
        : _timeUp ? "Time's up!"
        : _completing ? "Level complete!"
        : _failurePending ? "Level failed"
        : PauseWaitPending ? "Pausing..."
        : "Loading...";

    /// <summary>The loading overlay, alone: the texts of the dialogs it would cover go, so no two texts stack.</summary>
    private void ShowOverlay()
    {
        loadingPanel.SetActive(true);
        HideOtherDialogs(loadingPanel);
    }

    /// <summary>Closes every dialog but <paramref name="keep"/>; the driving HUD stays as it is.</summary>
    private void HideOtherDialogs(GameObject keep)
    {
        var dialogs = Dialogs;
        for (int i = 0; i < dialogs.Length; i++)
            if (dialogs[i] != keep && dialogs[i].ActiveSelf) dialogs[i].SetActive(false);
        HideStandPanels();
    }

    private GameObject[]? _dialogs;

    private GameObject[] Dialogs => _dialogs ??=
    [
        PausePanel, levelDescriptionPanel, levelCompletePanel, levelFailedPanel, levelFailedPanelForTimeEnd,
        loadingPanel, controlPanel, RateUsPannel,
    ];

    /// <summary>Raised when an outcome or the pause hides the stands' messages, so a stand hides its own overlay too.</summary>
    public event Action? StandPanelsHidden;

    private void HideStandPanels()
    {
        LoadingText.SetActive(false);
        LoadingText1.SetActive(false);
        Truckunloading.SetActive(false);
        StandPanelsHidden?.Invoke();
    }

    // ---- leaving ----

    // Set once the player chose a way out of the level: the overlay then covers a load, whatever ended the level.
    private bool _leaving;

    public void OnClickNext()
    {
        ResumeAudio();
        int level = CurrentLevel;
        if (LevelDefinition.IsLastOfSeason(level))
        {
            new Progress(Settings).OpenOnLevelList = true;
            ALLOperation = Scenes.LoadSceneAsync("MainMenu");
        }
        else
        {
            levelCompletePanel.SetActive(false);
            _leaving = true;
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
        _leaving = true;
        ShowOverlay();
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

    /// <summary>The winter roads for 10000 cash; nothing changes when they are open already or the cash is short.</summary>
    public void UnLockWinterlock()
    {
        if (StoreManager.instance is { InMenu: true } store) store.UnLockWinterlock();
        else StoreEconomy.UnLockWinterlock(Settings);
    }

    // ---- respawn ----

    /// <summary>The respawn button of the failed panel: a fresh truck at the last checkpoint.</summary>
    public void Respawnplayer()
    {
        if (_completing || _timeUp) return;
        _failurePending = false;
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
