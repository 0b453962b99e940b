using System.Collections;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.State;

/// <summary>
/// The level selector of the main menu: the mode choice, the two grids of fifteen level buttons that follow
/// the saved progress, the winter lock, the advert break after a mode choice and the level pick.
/// Its record outlives the menu scene: <see cref="CurrentLevel"/> is the level the gameplay scene plays, and
/// Next raises it without passing through the menu. It sits on the main menu controller's object; the
/// controller enables it when the menu starts, which runs its set-up.
/// </summary>
public sealed class LevelSelectionDemo : Behaviour
{
    private static readonly EngineLocal<LevelSelectionDemo?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static LevelSelectionDemo? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    /// <summary>Number of the level to play, 1 to 30: 1 to 15 summer, 16 to 30 winter. Kept in the engine's <see cref="GameSession"/>.</summary>
    public int CurrentLevel
    {
        get => GameSession.Of(Engine).Level;
        set => GameSession.Of(Engine).Level = value;
    }

    public GameObject? firstMode;
    public GameObject? SecondMode;
    public GameObject? ModeSlection;
    public GameObject? levelsButton;
    /// <summary>Mode-1 level buttons in level order (index 0 = level 1).</summary>
    public List<Button> levelsMODE1 = new();
    /// <summary>Mode-2 level buttons in level order (index 0 = level 16).</summary>
    public List<Button> levelsMODE2 = new();
    public GameObject? LoadingPanel;
    public GameObject? LoadingPanel1;
    /// <summary>The mode-2 button; its child 0 is its lock mark.</summary>
    public GameObject? WinterMode;
    public GameObject? winterLock;

    /// <summary>Mode-1 progress from which mode 2 opens by itself.</summary>
    public const int WinterOpensAt = StoreEconomy.AllSummerLevels;

    private static MenuManager? Menu => MenuManager.instance is { IsDestroyed: false } m ? m : null;

    protected override void Awake()
    {
        Instance[Engine] = this;
        // A level list that opens starts from the first level, as the menu always has.
        CurrentLevel = 1;
        new Progress(Settings).CreateLevelDefaults();
    }

    protected override void Start()
    {
        levelStatus();
        var saved = new Progress(Settings);
        if (saved.WinterOpen) OpenSecondMode();
        if (saved.LevelsOf(1) >= WinterOpensAt) OpenSecondMode();
        Log.Info("level is   " + saved.LevelsOf(1));
    }

    private void OpenSecondMode()
    {
        winterLock?.SetActive(false);
        StoreManager.SetInteractable(WinterMode, true);
        if (WinterMode is { ChildCount: > 0 }) WinterMode.GetChild(0).SetActive(false);
    }

    /// <summary>Makes each level button playable exactly when the saved progress of its mode has reached it.</summary>
    public void levelStatus()
    {
        Refresh(levelsMODE1, 1);
        Refresh(levelsMODE2, 2);
    }

    private void Refresh(List<Button> buttons, int mode)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            bool open = i <= new Progress(Settings).LevelsOf(mode);
            b.Interactable = open;
            if (b.GameObject.ChildCount > 0) b.GameObject.GetChild(0).SetActive(open);
        }
    }

    public void OnClickFirstMode()
    {
        firstMode?.SetActive(true);
        ModeSlection?.SetActive(false);
        levelsButton?.SetActive(true);
        new Progress(Settings).Mode = 1;
        StartCoroutine(wait());
    }

    public void OnClickSecondMode()
    {
        ModeSlection?.SetActive(false);
        levelsButton?.SetActive(true);
        SecondMode?.SetActive(true);
        new Progress(Settings).Mode = 2;
        StartCoroutine(wait());
    }

    /// <summary>Picks level <paramref name="level"/> (1 to 30; the buttons keep it in range) and hands over to the menu controller's 4 s load.</summary>
    public void OnClickLevel(int level)
    {
        CurrentLevel = level;
        Log.Info("CurrentLevel = " + level);
        LoadingPanel?.SetActive(true);
        Menu?.LevelSelectionPanel.SetActive(false);
        GetComponent<MenuManager>()?.LoadGamePlay();
    }

    public void OnClickLevelsBack()
    {
        ModeSlection?.SetActive(true);
        firstMode?.SetActive(false);
        SecondMode?.SetActive(false);
        levelsButton?.SetActive(false);
    }

    public void OnClickBackMode()
    {
        Menu?.MenuPanel.SetActive(true);
        LoadingPanel?.SetActive(false);
    }

    public void OnclickBackLevels()
    {
        ModeSlection?.SetActive(true);
        LoadingPanel1?.SetActive(false);
    }

    public void onClickBack()
    {
        if (Menu is not { } m) return;
        m.MenuPanel.SetActive(true);
        m.LevelSelectionPanel.SetActive(false);
    }

    /// <summary>Kept for the scene's next button; the level list has nothing after it.</summary>
    public void OnClickNext() { }

    public void ShowAds() => StartCoroutine(wait());

    /// <summary>The advert break after a mode choice: the loading overlay for 2.25 s with an interstitial 1.25 s in.</summary>
    private IEnumerator wait()
    {
        LoadingPanel?.SetActive(true);
        yield return new WaitForSeconds(MenuManager.AdBreakLead);
        AdHandler.instance?.showInterstitial();
        yield return new WaitForSeconds(MenuManager.AdBreakTail);
        LoadingPanel?.SetActive(false);
    }
}
