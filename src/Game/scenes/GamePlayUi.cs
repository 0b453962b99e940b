/*
 * Builds the gameplay canvas, from driving HUD to loading overlay, and ties it to the level
 * controller both ways. Build stores panel roots in GameManager fields so the controller can
 * switch them, and gives buttons GameManager methods as click actions. Texts, buttons and groups
 * that other components need go into the returned object, which GamePlayScene hands on to the
 * timer, HUD, records and steering controls. Build needs the GameManager to exist first, and ends
 * by hiding the panels while leaving the HUD on. Prompt makes the pause panel's unlock offers,
 * whose two-press state lives in an UnlockOffer component.
 */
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
    /// <summary>
    /// The fields marked null! are filled by Build, not by a constructor, so an instance made with
    /// new alone holds nulls.
    /// </summary>
    public GameObject Canvas = null!;
    public Text TimeText = null!;
    public Text LevelTitle = null!;
    public Text Objective = null!;
    public Text Speed = null!;
    public GameObject Notice = null!;
    public Text NoticeText = null!;
    public Text OverlayText = null!;
    public Text DescriptionBody = null!;
    /// <summary>
    /// The same Text as Description.Title, kept under its own name.
    /// </summary>
    public Text? levelDescriptionTitle;
    public Text CompleteCash = null!;
    public Text DescriptionRecord = null!;
    /// <summary>The description panel's line naming the driving keys (or the pad's controls).</summary>
    public Text DescriptionKeys = null!;
    public Text CompleteRecord = null!;
    public Text FailedReason = null!;
    public Button DescriptionStart = null!;
    public Button NextButton = null!;
    public Button RespawnButton = null!;
    public GameObject ControlsRoot = null!;
    /// <summary>
    /// A button's index is its scheme number: GamePlayScene passes it to ChangeController, so the
    /// order here must not change on its own.
    /// </summary>
    public readonly List<Button> SchemeButtons = new();
    /// <summary>The pause panel's unlock offers: all levels, the winter roads, all trucks.</summary>
    public readonly List<Button> PauseOffers = new();
    public DialogView Pause = null!;
    public DialogView Description = null!;
    public DialogView Complete = null!;
    public DialogView TimeEnd = null!;
    /// <summary>The failed panel's card: its first child, holding the respawn button as its first button.</summary>
    public GameObject FailedCard = null!;

    /// <summary>
    /// Anchors run from 0 at the left and top to 1 at the right and bottom. Positive offsets move
    /// right and down, so things anchored to the bottom or right edge use negative offsets to come
    /// inward.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f), BottomCenter = new(0.5f, 1);

    public static GamePlayUi Build(GameEngine engine, GameManager gm)
    {
        var ui = new GamePlayUi();
        // The panels below become children of this canvas in the order they are made, and later
        // ones are drawn over earlier ones.
        var canvas = ui.Canvas = Ui.Canvas(engine, "GamePlay Canvas", sortOrder: 0);

        // Driving HUD.
        var hud = gm.GamePlayPanel = Ui.Group(canvas, "GamePlayPanel");
        // The arrow keys and pad drive here; the HUD's buttons have keys of their own.
        hud.AddComponent<NoNavigation>();
        var top = Ui.SpanWidth(Ui.Panel(hud, "TopBar", new Color(0.05f, 0.07f, 0.1f, 0.55f), new Vector2(1280, 86), TopCenter, Vector2.Zero, corner: 0), 86);
        // The bar and the pills are only backdrops; as raycast targets they would take presses
        // meant for what lies beneath them.
        top.GetComponent<Image>()!.RaycastTarget = false;
        // The level's name over what to do now, at the left.
        var titles = Ui.Column(top, "Titles", TopLeft, new Vector2(24, 10), new Vector2(520, 36 + 30), 0, LayoutAlign.Start);
        titles.Horizontal = LayoutAlign.Start;
        ui.LevelTitle = Ui.Label(titles.GameObject, "LevelTitle", "Level 1", 26, TopLeft, Vector2.Zero, new Vector2(420, 36), TextAlignment.MiddleLeft, Ui.Accent);
        ui.Objective = Ui.Label(titles.GameObject, "Objective", "", 20, TopLeft, Vector2.Zero, new Vector2(520, 30), TextAlignment.MiddleLeft);
        var timerPill = Ui.Panel(top, "TimerPill", new Color(0, 0, 0, 0.55f), new Vector2(190, 70), TopCenter, new Vector2(0, 8), corner: 35);
        timerPill.GetComponent<Image>()!.RaycastTarget = false;
        ui.TimeText = Ui.Label(timerPill, "TimeText", "0:0", 52, Center, Vector2.Zero, new Vector2(190, 70));
        var topButtons = Ui.Row(top, "Buttons", TopRight, new Vector2(-20, 12), new Vector2(210, 62), 16, LayoutAlign.End).GameObject;
        // A shared template: each "with" makes a changed copy, so the settings of one button do
        // not leak into the next.
        var hudButton = new ButtonOptions { Color = Ui.SecondaryButtonColor, Size = new Vector2(130, 62), FontSize = 22 };
        Ui.Button(topButtons, "ControlButton", hudButton with { Text = "Steering", OnClick = gm.OnClickControl });
        Ui.Button(topButtons, "PauseButton", hudButton with { Text = "II", Size = new Vector2(64, 62), FontSize = 30, OnClick = gm.OnClickPause });
        var speedPill = Ui.Panel(hud, "SpeedPill", new Color(0, 0, 0, 0.5f), new Vector2(170, 56), new Vector2(0.5f, 1), new Vector2(0, -16), corner: 28);
        speedPill.GetComponent<Image>()!.RaycastTarget = false;
        ui.Speed = Ui.Label(speedPill, "Speed", "0 km/h", 30, Center, Vector2.Zero, new Vector2(170, 56));
        // Left empty here for GamePlayScene to fill with the driving controls. As a child of the
        // HUD, it disappears whenever the HUD is switched off.
        ui.ControlsRoot = Ui.Group(hud, "DrivingControls");
        // Short notices under the top bar: checkpoints passed, the rescue.
        ui.Notice = Ui.Panel(hud, "Notice", new Color(0.05f, 0.07f, 0.1f, 0.75f), new Vector2(420, 54), TopCenter, new Vector2(0, 100), corner: 27);
        ui.Notice.GetComponent<Image>()!.RaycastTarget = false;
        ui.NoticeText = Ui.Label(ui.Notice, "Text", "", 28, Center, Vector2.Zero, new Vector2(400, 54), color: Ui.Accent);

        var secondary = new ButtonOptions { Color = Ui.SecondaryButtonColor };
        var smallSecondary = secondary with { FontSize = 20 };

        // Pause: resume, restart, home, and the unlock offers (hidden once owned).
        var pause = ui.Pause = Ui.Dialog(canvas, "PausePanel", "Paused", null, new Vector2(560, 520));
        // The controller gets the root, not the card, so switching it takes the dimmed background
        // along.
        gm.PausePanel = pause.Root;
        var pc = pause.Card;
        // The height is three buttons and two gaps, 3 * 66 + 2 * 14 = 226; a fourth button would
        // need 306 and reach 416, over the offers that start at 370.
        var pauseButtons = Ui.Column(pc, "Buttons", TopCenter, new Vector2(0, 110), new Vector2(320, 226), 14, LayoutAlign.Start).GameObject;
        var wide = new ButtonOptions { Size = new Vector2(320, 66) };
        Ui.Button(pauseButtons, "Resume", wide with { Text = "Resume", OnClick = gm.OnClickResume, IsDefault = true });
        Ui.Button(pauseButtons, "Restart", wide with { Text = "Restart level", Color = Ui.SecondaryButtonColor, OnClick = gm.OnClickRestart });
        Ui.Button(pauseButtons, "Home", wide with { Text = "Main menu", Color = Ui.SecondaryButtonColor, OnClick = gm.OnClickHome });
        // The offers keep their places when one is bought and hides.
        var offers = Ui.Row(pc, "Offers", TopCenter, new Vector2(0, 370), new Vector2(515, 56), 10).GameObject;
        var offerNote = Ui.Label(pc, "OfferNote", "", 20, TopCenter, new Vector2(0, 440), new Vector2(520, 40), color: new Color(1f, 0.7f, 0.6f));
        // Prompt compares the player's cash with the price given here and shows it on the button,
        // but the purchase itself is the controller's method. Key, price, purchase and ownership
        // test must all belong to the same offer.
        ui.PauseOffers.Add(Prompt(offers, offerNote, Progress.AllLevelsKey, "All levels", StoreEconomy.AllLevelsPrice, "every level of both seasons", gm.UnLockAllLevels, StoreEconomy.AllLevelsOwned));
        ui.PauseOffers.Add(Prompt(offers, offerNote, Progress.LockWinterKey, "Open winter", StoreEconomy.WinterLockPrice, "the winter season, from its first level", gm.UnLockWinterlock, StoreEconomy.WinterOpen));
        ui.PauseOffers.Add(Prompt(offers, offerNote, Progress.AllTrucksKey, "All trucks", StoreEconomy.AllTrucksPrice, "all five trucks", gm.UnlockAllTrucks, StoreEconomy.AllTrucksOwned));
        // Inside the pause panel, so resuming (button or back key) closes it too.
        var sound = SoundPanel.Build(pause.Root, null);
        Ui.Button(pc, "Sound", smallSecondary with { Text = "Sound & view", Size = new Vector2(170, 50), Anchor = TopRight, Offset = new Vector2(-20, 24), OnClick = () => sound.SetActive(true) });
        // The panel comes back already hidden, and the button below only switches it on; its own
        // Done button hides it again.
        var controls = ControlsPanel.Build(pause.Root);
        Ui.Button(pc, "Controls", smallSecondary with { Text = "Controls", Size = new Vector2(150, 50), Anchor = TopLeft, Offset = new Vector2(20, 24), OnClick = () => controls.SetActive(true) });

        // Level description: what to do, then drive.
        var desc = ui.Description = Ui.Dialog(canvas, "levelDescriptionPanel", "Level 1", null, new Vector2(720, 500));
        gm.levelDescriptionPanel = desc.Root;
        var dc = desc.Card;
        ui.levelDescriptionTitle = desc.Title;
        // The lines are stacked tightly on the 500-unit card: body 96 to 296, keys 304 to 358,
        // record 362 to 396, and the Drive button from 398 to 470. Making one taller means moving
        // those below it.
        ui.DescriptionBody = Ui.Label(dc, "Body", "", 27, TopCenter, new Vector2(0, 96), new Vector2(640, 200));
        ui.DescriptionKeys = Ui.Label(dc, "Keys", "", 21, TopCenter, new Vector2(0, 304), new Vector2(660, 54), color: MainMenuUi.Muted);
        ui.DescriptionRecord = Ui.Label(dc, "Record", "", 24, TopCenter, new Vector2(0, 362), new Vector2(640, 34), color: Ui.Accent);
        ui.DescriptionStart = Ui.Button(dc, "Start", new ButtonOptions
        {
            Text = "Drive!", Size = new Vector2(300, 72), Anchor = BottomCenter, Offset = new Vector2(0, -30), OnClick = gm.showGameplay, IsDefault = true,
        });

        // On the outcome panels the level is over: Escape and the pad's back button take the way out to the menu.
        var pair = secondary with { Size = new Vector2(240, 62), Text = "Main menu", OnClick = gm.OnClickHome, IsCancel = true };

        // Complete.
        var done = ui.Complete = Ui.Dialog(canvas, "levelCompletePanel", "Level Complete!", null, new Vector2(640, 460));
        gm.levelCompletePanel = done.Root;
        var cc = done.Card;
        // The reward is written once, when the scene is built. The cash and record lines start
        // empty and are handed to HudDisplay and the record keeper.
        Ui.Label(cc, "Reward", "+" + StoreEconomy.Money(GameManager.LevelReward) + " cash", 46, TopCenter, new Vector2(0, 100), new Vector2(560, 60), color: new Color(0.5f, 1f, 0.5f));
        ui.CompleteCash = Ui.Label(cc, "Cash", "", 26, TopCenter, new Vector2(0, 170), new Vector2(560, 40));
        ui.CompleteRecord = Ui.Label(cc, "Record", "", 24, TopCenter, new Vector2(0, 205), new Vector2(600, 34), color: Ui.Accent);
        ui.NextButton = Ui.Button(cc, "Next", new ButtonOptions
        {
            Text = "Next level", Size = new Vector2(320, 70), Anchor = TopCenter, Offset = new Vector2(0, 240), OnClick = gm.OnClickNext, IsDefault = true,
        });
        var completeRow = Ui.Row(cc, "Buttons", TopCenter, new Vector2(0, 340), new Vector2(500, 62), 20).GameObject;
        // Clearing IsCancel leaves Home as the panel's only way back; otherwise both buttons would
        // claim Escape.
        Ui.Button(completeRow, "Restart", pair with { Text = "Play again", OnClick = gm.OnClickRestart, IsCancel = false });
        Ui.Button(completeRow, "Home", pair);

        // Failed: its first child (the card) holds the respawn button, the card's first button.
        var failed = gm.levelFailedPanel = Ui.OverBanner(Ui.Panel(canvas, "levelFailedPanel", new Color(0, 0, 0, 0.45f)));
        // Needs to stay the first child of the failed panel, so add nothing to that panel before
        // it.
        var fc = ui.FailedCard = Ui.Panel(failed, "Card", Ui.PanelColor, new Vector2(640, 470));
        Ui.Label(fc, "Title", "Level Failed", 44, TopCenter, new Vector2(0, 24), new Vector2(600, 60), color: new Color(1f, 0.45f, 0.4f));
        ui.FailedReason = Ui.Label(fc, "Reason", "", 26, TopCenter, new Vector2(0, 96), new Vector2(580, 70));
        // Made before the Restart and Home row so that it stays the card's first button in child
        // order. HudDisplay is also given its label, so the text set here is only the starting
        // one.
        ui.RespawnButton = Ui.Button(fc, "RespawnButton", new ButtonOptions
        {
            Text = HudDisplay.ContinueFromCheckpoint, Size = new Vector2(440, 76), Anchor = TopCenter, Offset = new Vector2(0, 200), OnClick = gm.Respawnplayer, IsDefault = true,
        });
        var failedRow = Ui.Row(fc, "Buttons", TopCenter, new Vector2(0, 370), new Vector2(500, 62), 20).GameObject;
        Ui.Button(failedRow, "Restart", pair with { Text = "Restart level", OnClick = gm.OnClickRestart, IsCancel = false });
        Ui.Button(failedRow, "Home", pair);

        var bottomPair = new ButtonOptions { Size = new Vector2(240, 66) };

        // Time out.
        var timeEnd = ui.TimeEnd = Ui.Dialog(canvas, "levelFailedPanelForTimeEnd", "Time's Up!", "The clock ran out before you reached the finish.", new Vector2(640, 400));
        gm.levelFailedPanelForTimeEnd = timeEnd.Root;
        var timeRow = Ui.Row(timeEnd.Card, "Buttons", BottomCenter, new Vector2(0, -30), new Vector2(500, 66), 20).GameObject;
        Ui.Button(timeRow, "Restart", bottomPair with { Text = "Try again", OnClick = gm.OnClickRestart, IsDefault = true });
        Ui.Button(timeRow, "Home", bottomPair with { Text = "Main menu", Color = Ui.SecondaryButtonColor, OnClick = gm.OnClickHome, IsCancel = true });

        // Steering choice.
        var control = Ui.Dialog(canvas, "controlPanel", "Steering", "Pick how you steer the truck.", new Vector2(760, 500));
        // There is no close button: picking a scheme raises ControllerChanged, whose handler in
        // GamePlayScene hides this panel, shows the HUD and sets the time scale back to 1.
        gm.controlPanel = control.Root;
        // One line under the title: the dialog's usual body box reaches down over the sliders and centres the text there.
        control.Body!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(700, 70);
        SensitivitySliders.Build(control.Card, TopCenter, new Vector2(0, 190), 660);
        var schemeRow = Ui.Row(control.Card, "Schemes", BottomCenter, new Vector2(0, -40), new Vector2(700, 70), 20).GameObject;
        // The position in this array is the scheme number: 0 for buttons, 1 for tilt, 2 for the
        // steering wheel. Reordering the names alone would make each button select a different
        // scheme from the one it shows.
        string[] schemes = { "Buttons", "Tilt", "Steering wheel" };
        // The chosen scheme shows in the game's orange, the others in the secondary blue, and keys and pad start on it.
        var chosen = control.Card.AddComponent<ControlSchemeMarker>();
        chosen.normal = Ui.SecondaryButtonColor;
        chosen.chosen = Ui.ButtonColor;
        for (int i = 0; i < schemes.Length; i++)
        {
            // Built without a click action, because the driving controls do not exist yet;
            // GamePlayScene adds the listeners after building them.
            var scheme = Ui.Button(schemeRow, "Scheme" + i, new ButtonOptions { Text = schemes[i], Size = new Vector2(220, 70), Color = Color.White });
            ui.SchemeButtons.Add(scheme);
            // Image and button are added in the same pass, so index i in both lists and in
            // SchemeButtons means the same scheme.
            chosen.cards.Add(scheme.GameObject.GetComponent<Image>()!);
            chosen.buttons.Add(scheme);
        }

        // Stand messages.
        // A stand message's only answer is also its way back.
        var ok = new ButtonOptions { Text = "OK", Size = new Vector2(220, 66), Anchor = BottomCenter, Offset = new Vector2(0, -28), OnClick = gm.OnClickOK, IsDefault = true, IsCancel = true };
        // The background is not dimmed for the stand messages, so the scene stays visible around
        // the card.
        var loaded = Ui.Dialog(canvas, "LoadingText", "Cargo loaded!", "Drive carefully to the unloading stand. Sharp turns and bumps can throw the load off.", new Vector2(680, 360), dimBackground: false);
        gm.LoadingText = loaded.Root;
        // Both stand messages share this button and its OnClickOK action, so the controller's
        // method has to serve either of them.
        Ui.Button(loaded.Card, "OK", ok);
        var delivered = Ui.Dialog(canvas, "LoadingText1", "Cargo delivered!", "Well done. Now head for the finish.", new Vector2(680, 340), dimBackground: false);
        gm.LoadingText1 = delivered.Root;
        Ui.Button(delivered.Card, "OK", ok);
        // A plain group with a banner and no button: the player cannot dismiss it, and it shows
        // for as long as it is switched on.
        var unloading = gm.Truckunloading = Ui.Group(canvas, "Truckunloading");
        var ub = Ui.Panel(unloading, "Banner", new Color(0.05f, 0.07f, 0.1f, 0.8f), new Vector2(560, 90), TopCenter, new Vector2(0, 120));
        Ui.Label(ub, "Text", "Unloading cargo...", 36, Center, Vector2.Zero, new Vector2(540, 80), color: Ui.Accent);

        // Rate us.
        var rate = Ui.Dialog(canvas, "RateUsPannel", "Enjoying Cargo Haul?", "If you like hauling, a rating helps a small studio a lot.", new Vector2(640, 380));
        gm.RateUsPannel = rate.Root;
        var rateRow = Ui.Row(rate.Card, "Buttons", BottomCenter, new Vector2(0, -30), new Vector2(500, 66), 20).GameObject;
        Ui.Button(rateRow, "Rate", bottomPair with
        {
            Text = "Rate now",
            OnClick = () =>
            {
                // After the store page is opened, the press ends in the same call as "Later", so
                // both answers leave the prompt the same way.
                engine.App.OpenUrl(CargoHaul.Game.State.DeploymentSettings.Current.StoreDetailsUrl);
                gm.OnclickLatter();
            },
        });
        Ui.Button(rateRow, "Later", bottomPair with { Text = "Later", Color = Ui.SecondaryButtonColor, OnClick = gm.OnclickLatter, IsDefault = true, IsCancel = true });

        // Loading overlay, drawn over everything else on this canvas.
        var loading = gm.loadingPanel = Ui.OverBanner(Ui.Panel(canvas, "loadingPanel", new Color(0.03f, 0.04f, 0.06f, 0.82f)));
        ui.OverlayText = Ui.Label(loading, "Text", "Loading...", 48, Center, Vector2.Zero, new Vector2(600, 80), color: Ui.Accent);

        // Comes after the panels because it needs the time-out text, the notice and the controls
        // group to exist.
        ObjectiveUi.Build(canvas, hud, timeEnd.Body, ui.Notice, ui.ControlsRoot);
        // Panels are built switched on and hidden together here, so a new one must join this list
        // or it shows from the start. The HUD is left out on purpose to stay visible; the sound
        // and controls panels sit inside the pause panel and are hidden with it.
        foreach (var p in new[] { pause.Root, desc.Root, done.Root, failed, timeEnd.Root, control.Root, loaded.Root, delivered.Root, unloading, rate.Root, loading })
            p.SetActive(false);
        return ui;
    }

    /// <summary>
    /// An unlock offer tagged with its saved key. The first press names what the price buys and asks for a second;
    /// the second buys. Bought, it hides; short of cash, the note says so and nothing is spent.
    /// </summary>
    private static Button Prompt(GameObject parent, Text note, string key, string name, int price, string what, Action buy, Func<SettingsStore, bool> owned)
    {
        // The click handler needs the button it belongs to, which exists only once Ui.Button
        // returns. The variable is filled in below, before a press can arrive.
        GameObject? self = null;
        var b = Ui.Button(parent, "Offer " + key, new ButtonOptions
        {
            Text = name + " " + StoreEconomy.Money(price),
            Size = new Vector2(165, 56),
            Color = new Color(0.3f, 0.7f, 0.35f),
            FontSize = 18,
            OnClick = () =>
            {
                // Settings are fetched at each press, so ownership and cash are judged as they
                // stand then, not as they were when the scene was built.
                var settings = self!.Engine.Settings;
                var offer = self.GetComponent<UnlockOffer>()!;
                // Disarms the other offers in the row, so at most one waits for its second press.
                // Pressing A, then B, then A asks again for A instead of buying it.
                for (int i = 0; i < parent.ChildCount; i++)
                    if (parent.GetChild(i) != self && parent.GetChild(i).GetComponent<UnlockOffer>() is { } other) other.Armed = false;
                // An offer already owned sells nothing; it only hides.
                if (owned(settings))
                {
                    self.SetActive(false);
                    note.Value = "Already unlocked.";
                    return;
                }
                // Checked before the armed state, so the second press is tested too. At a price of
                // 500, a player with 600 arms the offer; if the cash has dropped to 400 by the
                // second press, the offer disarms and nothing is bought.
                if (new Progress(settings).Cash < price)
                {
                    offer.Armed = false;
                    note.Value = NotEnough(settings);
                    return;
                }
                if (!offer.Armed)
                {
                    offer.Armed = true;
                    note.Value = $"Press again to pay {StoreEconomy.Money(price)} cash for {what}.";
                    return;
                }
                // Disarmed before the purchase, so whatever its outcome, buying again takes two
                // fresh presses.
                offer.Armed = false;
                buy();
                // The purchase returns no result, so success is read back from the settings. The
                // ownership test must therefore look at what the purchase saves, or a paid offer
                // would stay visible with the not-enough-cash note.
                if (owned(settings))
                {
                    self.SetActive(false);
                    note.Value = "Unlocked!";
                }
                else note.Value = NotEnough(settings);
            },
        });
        self = b.GameObject;
        self.Tag = key;
        // The click handler expects this component on its own button, and the loop above finds the
        // other offers by it, so a button in the row without one is passed over.
        var unlock = self.AddComponent<UnlockOffer>();
        unlock.Owned = owned;
        unlock.Note = note;
        return b;
    }

    /// <summary>
    /// Reads the cash at the moment of the call, so the note shows the present balance.
    /// </summary>
    private static string NotEnough(SettingsStore settings) => "Not enough cash: you have " + StoreEconomy.Money(new Progress(settings).Cash) + ".";
}
