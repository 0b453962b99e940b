using CargoHaul.Game.Gameplay;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Menu;

using CargoHaul.Game.State;
namespace CargoHaul.Game.Scenes;

/// <summary>
/// The gameplay scene's UI: the driving HUD and every panel of the level controller, with their texts and
/// buttons wired to its operations.
/// </summary>
public sealed class GamePlayUi
{
    public GameObject Canvas = null!;
    public Text TimeText = null!;
    public Text LevelTitle = null!;
    public Text Objective = null!;
    public Text Speed = null!;
    public GameObject Notice = null!;
    public Text NoticeText = null!;
    public Text DescriptionBody = null!;
    public Text? levelDescriptionTitle;
    public Text CompleteCash = null!;
    public Text DescriptionRecord = null!;
    public Text CompleteRecord = null!;
    public Text FailedReason = null!;
    public Button DescriptionStart = null!;
    public Button NextButton = null!;
    public Button RespawnButton = null!;
    public GameObject ControlsRoot = null!;
    public readonly List<Button> SchemeButtons = new();

    private static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f);

    public static GamePlayUi Build(GameEngine engine, GameManager gm)
    {
        var ui = new GamePlayUi();
        var canvas = ui.Canvas = Ui.Canvas(engine, "GamePlay Canvas", sortOrder: 0);

        // Driving HUD.
        var hud = gm.GamePlayPanel = Ui.Group(canvas, "GamePlayPanel");
        // The arrow keys and pad drive here; the HUD's buttons have keys of their own.
        hud.AddComponent<NoNavigation>();
        var top = Ui.SpanWidth(Ui.Panel(hud, "TopBar", new Color(0.05f, 0.07f, 0.1f, 0.55f), new Vector2(1280, 86), TopCenter, Vector2.Zero, corner: 0), 86);
        top.GetComponent<Image>()!.RaycastTarget = false;
        ui.LevelTitle = Ui.Label(top, "LevelTitle", "Level 1", 26, TopLeft, new Vector2(24, 10), new Vector2(420, 36), TextAlignment.MiddleLeft, Ui.Accent);
        ui.Objective = Ui.Label(top, "Objective", "", 20, TopLeft, new Vector2(24, 46), new Vector2(520, 30), TextAlignment.MiddleLeft);
        var timerPill = Ui.Panel(top, "TimerPill", new Color(0, 0, 0, 0.55f), new Vector2(190, 70), TopCenter, new Vector2(0, 8), corner: 35);
        timerPill.GetComponent<Image>()!.RaycastTarget = false;
        ui.TimeText = Ui.Label(timerPill, "TimeText", "0:0", 52, Center, Vector2.Zero, new Vector2(190, 70));
        Ui.Button(top, "PauseButton", "II", gm.OnClickPause, TopRight, new Vector2(-20, 12), new Vector2(64, 62), Ui.SecondaryButtonColor, 30);
        Ui.Button(top, "ControlButton", "Steering", gm.OnClickControl, TopRight, new Vector2(-100, 12), new Vector2(130, 62), Ui.SecondaryButtonColor, 22);
        var speedPill = Ui.Panel(hud, "SpeedPill", new Color(0, 0, 0, 0.5f), new Vector2(170, 56), new Vector2(0.5f, 1), new Vector2(0, -16), corner: 28);
        speedPill.GetComponent<Image>()!.RaycastTarget = false;
        ui.Speed = Ui.Label(speedPill, "Speed", "0 km/h", 30, Center, Vector2.Zero, new Vector2(170, 56));
        ui.ControlsRoot = Ui.Group(hud, "DrivingControls");
        // Short notices under the top bar: checkpoints passed, the rescue.
        ui.Notice = Ui.Panel(hud, "Notice", new Color(0.05f, 0.07f, 0.1f, 0.75f), new Vector2(420, 54), TopCenter, new Vector2(0, 100), corner: 27);
        ui.Notice.GetComponent<Image>()!.RaycastTarget = false;
        ui.NoticeText = Ui.Label(ui.Notice, "Text", "", 28, Center, Vector2.Zero, new Vector2(400, 54), color: Ui.Accent);

        // Pause: resume, restart, home, and the unlock offers (hidden once owned).
        var pause = gm.PausePanel = Ui.Dialog(canvas, "PausePanel", "Paused", null, new Vector2(560, 520));
        var pc = pause.GetChild(0);
        Ui.Button(pc, "Resume", "Resume", gm.OnClickResume, TopCenter, new Vector2(0, 110), new Vector2(320, 66)).IsDefault = true;
        Ui.Button(pc, "Restart", "Restart level", gm.OnClickRestart, TopCenter, new Vector2(0, 190), new Vector2(320, 66), Ui.SecondaryButtonColor);
        Ui.Button(pc, "Home", "Main menu", gm.OnClickHome, TopCenter, new Vector2(0, 270), new Vector2(320, 66), Ui.SecondaryButtonColor);
        var offers = Ui.Group(pc, "Offers");
        var offerNote = Ui.Label(pc, "OfferNote", "", 20, TopCenter, new Vector2(0, 440), new Vector2(520, 40), color: new Color(1f, 0.7f, 0.6f));
        Prompt(offers, offerNote, Progress.AllLevelsKey, "All levels " + StoreEconomy.Money(StoreEconomy.AllLevelsPrice), new Vector2(-175, 370), gm.UnLockAllLevels, StoreEconomy.AllLevelsOwned);
        Prompt(offers, offerNote, Progress.LockWinterKey, "Winter roads " + StoreEconomy.Money(StoreEconomy.WinterLockPrice), new Vector2(0, 370), gm.UnLockWinterlock, StoreEconomy.WinterOpen);
        Prompt(offers, offerNote, Progress.AllTrucksKey, "All trucks " + StoreEconomy.Money(StoreEconomy.AllTrucksPrice), new Vector2(175, 370), gm.UnlockAllTrucks, StoreEconomy.AllTrucksOwned);
        // Inside the pause panel, so resuming (button or back key) closes it too.
        var sound = SoundPanel.Build(pause, null);
        Ui.Button(pc, "Sound", "Sound & view", () => sound.SetActive(true), TopRight, new Vector2(-20, 24), new Vector2(170, 50), Ui.SecondaryButtonColor, 20);
        var controls = ControlsPanel.Build(pause);
        Ui.Button(pc, "Controls", "Controls", () => controls.SetActive(true), TopLeft, new Vector2(20, 24), new Vector2(150, 50), Ui.SecondaryButtonColor, 20);

        // Level description: what to do, then drive.
        var desc = gm.levelDescriptionPanel = Ui.Dialog(canvas, "levelDescriptionPanel", "Level 1", null, new Vector2(720, 440));
        var dc = desc.GetChild(0);
        ui.levelDescriptionTitle = dc.FindChild("Title")?.GetComponent<Text>();
        ui.DescriptionBody = Ui.Label(dc, "Body", "", 27, TopCenter, new Vector2(0, 100), new Vector2(640, 200));
        ui.DescriptionRecord = Ui.Label(dc, "Record", "", 24, TopCenter, new Vector2(0, 300), new Vector2(640, 34), color: Ui.Accent);
        ui.DescriptionStart = Ui.Button(dc, "Start", "Drive!", gm.showGameplay, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 72));
        ui.DescriptionStart.IsDefault = true;

        // Complete.
        var done = gm.levelCompletePanel = Ui.Dialog(canvas, "levelCompletePanel", "Level Complete!", null, new Vector2(640, 460));
        var cc = done.GetChild(0);
        Ui.Label(cc, "Reward", "+" + StoreEconomy.Money(GameManager.LevelReward) + " cash", 46, TopCenter, new Vector2(0, 100), new Vector2(560, 60), color: new Color(0.5f, 1f, 0.5f));
        ui.CompleteCash = Ui.Label(cc, "Cash", "", 26, TopCenter, new Vector2(0, 170), new Vector2(560, 40));
        ui.CompleteRecord = Ui.Label(cc, "Record", "", 24, TopCenter, new Vector2(0, 205), new Vector2(600, 34), color: Ui.Accent);
        ui.NextButton = Ui.Button(cc, "Next", "Next level", gm.OnClickNext, TopCenter, new Vector2(0, 240), new Vector2(320, 70));
        ui.NextButton.IsDefault = true;
        Ui.Button(cc, "Restart", "Play again", gm.OnClickRestart, TopCenter, new Vector2(-130, 340), new Vector2(240, 62), Ui.SecondaryButtonColor);
        Ui.Button(cc, "Home", "Main menu", gm.OnClickHome, TopCenter, new Vector2(130, 340), new Vector2(240, 62), Ui.SecondaryButtonColor);

        // Failed: its first child (the card) holds the respawn button, the card's first button.
        var failed = gm.levelFailedPanel = Ui.OverBanner(Ui.Panel(canvas, "levelFailedPanel", new Color(0, 0, 0, 0.45f)));
        var fc = Ui.Panel(failed, "Card", Ui.PanelColor, new Vector2(640, 470));
        Ui.Label(fc, "Title", "Level Failed", 44, TopCenter, new Vector2(0, 24), new Vector2(600, 60), color: new Color(1f, 0.45f, 0.4f));
        ui.FailedReason = Ui.Label(fc, "Reason", "", 26, TopCenter, new Vector2(0, 96), new Vector2(580, 70));
        ui.RespawnButton = Ui.Button(fc, "RespawnButton", "Continue from checkpoint", gm.Respawnplayer, TopCenter, new Vector2(0, 200), new Vector2(440, 76));
        ui.RespawnButton.IsDefault = true;
        Ui.Button(fc, "Restart", "Restart level", gm.OnClickRestart, TopCenter, new Vector2(-130, 370), new Vector2(240, 62), Ui.SecondaryButtonColor);
        Ui.Button(fc, "Home", "Main menu", gm.OnClickHome, TopCenter, new Vector2(130, 370), new Vector2(240, 62), Ui.SecondaryButtonColor);

        // Time out.
        var timeEnd = gm.levelFailedPanelForTimeEnd = Ui.Dialog(canvas, "levelFailedPanelForTimeEnd", "Time's Up!", "The clock ran out before you reached the finish.", new Vector2(640, 400));
        var tc = timeEnd.GetChild(0);
        Ui.Button(tc, "Restart", "Try again", gm.OnClickRestart, new Vector2(0.5f, 1), new Vector2(-130, -30), new Vector2(240, 66)).IsDefault = true;
        Ui.Button(tc, "Home", "Main menu", gm.OnClickHome, new Vector2(0.5f, 1), new Vector2(130, -30), new Vector2(240, 66), Ui.SecondaryButtonColor);

        // Steering choice.
        var control = gm.controlPanel = Ui.Dialog(canvas, "controlPanel", "Steering", "Pick how you steer the truck.", new Vector2(760, 500));
        var cpc = control.GetChild(0);
        // One line under the title: the dialog's usual body box reaches down over the sliders and centres the text there.
        cpc.FindChild("Body")!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(700, 70);
        SensitivitySliders.Build(cpc, new Vector2(0.5f, 0), new Vector2(0, 190), 660);
        string[] schemes = { "Buttons", "Tilt", "Steering wheel" };
        for (int i = 0; i < 3; i++)
            ui.SchemeButtons.Add(Ui.Button(cpc, "Scheme" + i, schemes[i], () => { }, new Vector2(0.5f, 1), new Vector2((i - 1) * 240, -40), new Vector2(220, 70)));

        // Stand messages.
        var loaded = gm.LoadingText = Ui.Dialog(canvas, "LoadingText", "Cargo loaded!", "Drive carefully to the unloading stand. Sharp turns and bumps can throw the load off.", new Vector2(680, 360), dimBackground: false);
        Ui.Button(loaded.GetChild(0), "OK", "OK", gm.OnClickOK, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(220, 66)).IsDefault = true;
        var delivered = gm.LoadingText1 = Ui.Dialog(canvas, "LoadingText1", "Cargo delivered!", "Well done. Now head for the finish.", new Vector2(680, 340), dimBackground: false);
        Ui.Button(delivered.GetChild(0), "OK", "OK", gm.OnClickOK, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(220, 66)).IsDefault = true;
        var unloading = gm.Truckunloading = Ui.Group(canvas, "Truckunloading");
        var ub = Ui.Panel(unloading, "Banner", new Color(0.05f, 0.07f, 0.1f, 0.8f), new Vector2(560, 90), TopCenter, new Vector2(0, 120));
        Ui.Label(ub, "Text", "Unloading cargo...", 36, Center, Vector2.Zero, new Vector2(540, 80), color: Ui.Accent);

        // Rate us.
        var rate = gm.RateUsPannel = Ui.Dialog(canvas, "RateUsPannel", "Enjoying Cargo Haul?", "If you like hauling, a rating helps a small studio a lot.", new Vector2(640, 380));
        var rc = rate.GetChild(0);
        Ui.Button(rc, "Rate", "Rate now", () =>
        {
            engine.App.OpenUrl(CargoHaul.Game.State.DeploymentSettings.Current.StoreDetailsUrl);
            gm.OnclickLatter();
        }, new Vector2(0.5f, 1), new Vector2(-130, -30), new Vector2(240, 66));
        Ui.Button(rc, "Later", "Later", gm.OnclickLatter, new Vector2(0.5f, 1), new Vector2(130, -30), new Vector2(240, 66), Ui.SecondaryButtonColor).IsDefault = true;

        // Loading overlay, drawn over everything else on this canvas.
        var loading = gm.loadingPanel = Ui.OverBanner(Ui.Panel(canvas, "loadingPanel", new Color(0.03f, 0.04f, 0.06f, 0.82f)));
        Ui.Label(loading, "Text", "Loading...", 48, Center, Vector2.Zero, new Vector2(600, 80), color: Ui.Accent);

        ObjectiveUi.Build(canvas, hud, gm);
        foreach (var p in new[] { pause, desc, done, failed, timeEnd, control, loaded, delivered, unloading, rate, loading }) p.SetActive(false);
        return ui;
    }

    /// <summary>An unlock offer tagged with its saved key; bought, it hides, else the note says why nothing happened.</summary>
    private static void Prompt(GameObject parent, Text note, string key, string label, Vector2 offset, Action buy, Func<SettingsStore, bool> owned)
    {
        GameObject? self = null;
        var b = Ui.Button(parent, "Offer " + key, label, () =>
        {
            var settings = self!.Engine.Settings;
            // An offer already owned sells nothing; it only hides.
            bool before = owned(settings);
            if (!before) buy();
            if (owned(settings))
            {
                self.SetActive(false);
                note.Value = before ? "Already unlocked." : "Unlocked!";
            }
            else note.Value = "Not enough cash: you have " + StoreEconomy.Money(new Progress(settings).Cash) + ".";
        }, TopCenter, offset, new Vector2(165, 56), new Color(0.3f, 0.7f, 0.35f), 18);
        self = b.GameObject;
        self.Tag = key;
        self.AddComponent<UnlockOffer>().Owned = owned;
    }
}
