/*
 * Builds the menu as one tree of objects under a single canvas: Build makes the canvas, then one
 * step per screen adds its panels as children. Control flows back through click handlers, mostly
 * methods of the menu controller, selector and store passed in, so those three must exist before
 * Build runs. In the other direction each step writes the objects it made into fields of those
 * controllers or of the returned view, and they are reached through those fields afterwards.
 * Settings, shop, dialogs, message and loading panel are switched off once built. Sizes and
 * offsets are fixed numbers that depend on each other, so changing a row usually means changing
 * its container too.
 */
using System.Globalization;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The main menu's UI: the main panel, settings, the quit question, the loading overlay, the shop and its
/// purchase, congratulation and confirmation panels, the mode and level selection, and the garage's store
/// screen, wired to the menu controller, the level selector and the store. Later siblings draw over earlier
/// ones, so the dialogs come last.
/// </summary>
public static class MainMenuUi
{
    /// <summary>
    /// The fourth number is opacity: the card colours let a little of the scene through, and Dark
    /// rather more. Colours without one are used for text, tints and solid buttons.
    /// </summary>
    public static readonly Color Dark = new(0.05f, 0.07f, 0.1f, 0.82f);
    public static readonly Color Card = new(0.11f, 0.14f, 0.2f, 0.94f);
    public static readonly Color CardLight = new(0.16f, 0.2f, 0.27f, 0.96f);
    public static readonly Color Muted = new(0.7f, 0.75f, 0.82f);
    public static readonly Color Green = new(0.2f, 0.68f, 0.32f);
    public static readonly Color Summer = new(0.95f, 0.66f, 0.16f);
    public static readonly Color Winter = new(0.42f, 0.7f, 0.95f);

    /// <summary>
    /// Anchors run from 0 to 1, left to right and top to bottom. Offsets count from the anchor,
    /// positive to the right and down, so things held to the right or bottom edge take negative
    /// offsets.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0);
    private static readonly Vector2 Center = new(0.5f, 0.5f), BottomCenter = new(0.5f, 1), BottomLeft = new(0, 1), BottomRight = new(1, 1);
    private static readonly Vector2 MidLeft = new(0, 0.5f), MidRight = new(1, 0.5f);

    /// <summary>Number of level buttons per mode.</summary>
    public const int LevelsPerMode = SeasonLook.LevelsPerSeason;

    /// <summary>The look of the menu's buttons: a little less darkening when pressed than the game's default.</summary>
    private static readonly ButtonOptions Look = new() { PressedShade = 0.78f };

    /// <summary>Builds the canvas and every panel, sets the panels, buttons and texts on the three controllers, and returns what it built.</summary>
    public static MainMenuView Build(GameEngine engine, MenuManager menu, LevelSelectionDemo selector, StoreManager store)
    {
        // The view is created first because the later steps fill in its buttons and dialogs as
        // they go.
        var view = new MainMenuView { Canvas = Ui.Canvas(engine, "MainMenu Canvas") };
        var canvas = view.Canvas;
        // Call order is drawing order here. The message comes after the dialogs so that it stays
        // readable over them, and the loading panel comes last so that it covers everything built
        // before it.
        BuildStore(canvas, menu, store);
        BuildMainPanel(view, menu, store);
        BuildLevelSelection(view, menu, selector, store);
        BuildSettings(view, menu);
        BuildShop(view, menu, store);
        BuildDialogs(view, menu, store);
        BuildMessage(canvas, store);
        BuildLoading(canvas, menu, selector);
        return view;
    }

    // ---- the garage's store screen ----

    private static void BuildStore(GameObject canvas, MenuManager menu, StoreManager store)
    {
        var panel = menu.StorePanel = Ui.Group(canvas, "StorePanel");
        var top = TopBar(panel, "GARAGE", store.BackToMenu);
        // The store gets this amount text directly, whereas the cash pills on the other screens
        // are given a CashLabel component instead.
        store.TotalCash = CashPill(top, TopRight, new Vector2(-24, 16));

        Ui.Button(panel, "Previous", Round(MenuIcons.Arrow(-1), 96, Dark, store.Previous) with { Anchor = MidLeft, Offset = new Vector2(36, -20) });
        Ui.Button(panel, "Next", Round(MenuIcons.Arrow(1), 96, Dark, store.Next) with { Anchor = MidRight, Offset = new Vector2(-36, -20) });

        // The truck card: name, the lock with its price while locked, and the main button.
        var card = Ui.Panel(panel, "TruckCard", Dark, new Vector2(560, 200), BottomCenter, new Vector2(0, -24), 22);
        // Name and price start empty; the store holds both texts and fills them for the truck
        // being shown.
        store._NameText = Ui.Label(card, "Name", "", 44, TopCenter, new Vector2(0, 12), new Vector2(520, 56));
        // Padlock, word, coin and price are all children of this badge, laid out by hand from its
        // left edge: the padlock at 12, the word at 52, the coin at 156 and the price at 194.
        var lockBadge = Ui.Panel(card, "Lock", new Color(0, 0, 0, 0.35f), new Vector2(330, 46), TopCenter, new Vector2(0, 70), 23);
        store.LockImage = lockBadge.GetComponent<Image>();
        Icon(lockBadge, "Padlock", MenuIcons.Padlock(), MidLeft, new Vector2(12, 0), 34);
        Ui.Label(lockBadge, "Locked", "LOCKED", 18, MidLeft, new Vector2(52, 0), new Vector2(90, 46), TextAlignment.MiddleLeft, Muted);
        Icon(lockBadge, "Coin", MenuIcons.Coin(), MidLeft, new Vector2(156, 0), 30);
        store._PriceText = Ui.Label(lockBadge, "Price", "", 30, MidLeft, new Vector2(194, 0), new Vector2(130, 46), TextAlignment.MiddleLeft, Ui.Accent);

        // One button serves two purposes, so the store is handed both pictures and the button
        // starts with the buying one. The icons are part of the pictures, not separate children.
        store.BuyImage = ButtonPicture("menu-buy", Ui.ButtonColor, MenuIcons.Cart());
        store.NextImage = ButtonPicture("menu-drive", Green, MenuIcons.Check());
        var buy = Ui.Button(card, "btnBuy", Look with { Size = new Vector2(300, 66), Color = Color.White, FontSize = 30, Anchor = BottomCenter, Offset = new Vector2(0, -14), OnClick = store.Buy });
        buy.GameObject.GetComponent<Image>()!.Sprite = store.BuyImage;
        // The caption must exist for this lookup, so the options leave Text at its default instead
        // of the null used for buttons that carry their own labels. It is then moved 24 to the
        // right to clear the icon drawn in the picture.
        var caption = buy.GameObject.GetComponentInChildren<Text>()!;
        caption.GameObject.GetComponent<RectTransform>()!.Place(Center, new Vector2(24, 0), new Vector2(220, 66));
        caption.FontSize = 32;
        // The caption text is not set here: the component gets the store and the text together,
        // and both fields must be filled before it does its work.
        var captionBehaviour = buy.GameObject.AddComponent<BuyButtonCaption>();
        captionBehaviour.store = store;
        captionBehaviour.caption = caption;
        store.btnBuy = buy;
        buy.IsDefault = true;

        // Offers down the right: every truck at once, and cash for a video.
        var offers = Ui.Column(panel, "Offers", TopRight, new Vector2(-24, 160), new Vector2(300, 2 * 60 + 8), 8, LayoutAlign.Start).GameObject;
        var offer = Look with { Size = new Vector2(300, 60), FontSize = 24 };
        var all = Ui.Button(offers, "alltrucksButoon", offer with
        {
            Text = "ALL TRUCKS  " + Money(StoreEconomy.AllTrucksPrice), Color = Ui.SecondaryButtonColor, OnClick = store.UnlockAllTruckPanel,
        });
        // The tag carries the progress key of the unlock this button sells, tying the object to
        // that entry; the winter lock and the all-levels offer are tagged in the same way.
        all.GameObject.Tag = Progress.AllTrucksKey;
        store.alltrucksButoon = all.GameObject;
        // Each button in the menu that starts a rewarded video also gets a VideoOfferButton: this
        // one, the round one on the main panel and the one in the purchase dialog.
        Ui.Button(offers, "FreeCash", offer with { Text = "+" + Money(StoreEconomy.VideoReward) + " CASH  (VIDEO)", Color = Green, OnClick = menu.Rewardedvideoad })
            .GameObject.AddComponent<VideoOfferButton>();

        // Paint for truck 0.
        var paint = store.CostmizationPannel = Ui.Panel(panel, "CostmizationPannel", Dark, new Vector2(252, 206), BottomLeft, new Vector2(24, -24), 20);
        Ui.Label(paint, "Title", "PAINT", 24, TopCenter, new Vector2(0, 10), new Vector2(220, 32), color: Ui.Accent);
        // Three swatches to a row, each in a pale ring 3 px wider all round.
        int swatchRows = (TruckPaints.Colors.Length + 2) / 3;
        // Rings and swatches are separate grids that line up because both repeat every 72: 66 + 6
        // for the rings, 60 + 12 for the swatches. The rings start 3 further left and up, and are
        // built first so that they lie beneath.
        var rings = Ui.Grid(paint, "Rings", TopLeft, new Vector2(19, 49), 3, swatchRows, new Vector2(66, 66), 6).GameObject;
        var swatches = Ui.Grid(paint, "Swatches", TopLeft, new Vector2(22, 52), 3, swatchRows, new Vector2(60, 60), 12).GameObject;
        for (int i = 0; i < TruckPaints.Colors.Length; i++)
        {
            // The click handler needs its own copy. Capturing i itself would make every swatch
            // pass the loop's final value, one past the last colour.
            int colour = i;
            var (name, c) = TruckPaints.Colors[i];
            var ring = Ui.Panel(rings, "Ring " + name, new Color(1, 1, 1, 0.25f), new Vector2(66, 66), TopLeft, Vector2.Zero, 33);
            // A ring is only decoration, so it takes no pointer hits. Its corner of 33 is half its
            // size, which makes it a circle.
            ring.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Button(swatches, "Colour " + name, Look with { Text = null, Size = new Vector2(60, 60), Color = c, Corner = 30, OnClick = () => store.changecolor(colour) });
        }

        var hint = Ui.Panel(panel, "Hint", Dark, new Vector2(330, 40), BottomRight, new Vector2(-24, -24), 20);
        // With the hint ignoring the pointer, a drag or wheel turn that begins over it still
        // reaches whatever lies underneath.
        hint.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(hint, "Text", "Drag to turn  •  Wheel to zoom", 18, Center, Vector2.Zero, new Vector2(330, 40), color: Muted);
    }

    // ---- main panel ----

    private static void BuildMainPanel(MainMenuView view, MenuManager menu, StoreManager store)
    {
        var canvas = view.Canvas;
        var panel = menu.MenuPanel = Ui.Group(canvas, "MenuPanel");
        var side = Ui.Panel(panel, "Side", Color.White, new Vector2(520, 720), TopLeft, Vector2.Zero, 0);
        // The shade runs the window's full height, however tall the canvas grows.
        var sideRect = side.GetComponent<RectTransform>()!;
        // The minimum anchor stays at the top left, so moving the maximum to the bottom left
        // stretches the shade vertically only. The size then means extra beyond the anchors: 0 in
        // height, so it follows the parent, and 520 in width, where both anchors coincide.
        sideRect.AnchorMax = new Vector2(0, 1);
        sideRect.SizeDelta = new Vector2(520, 0);
        var sideImage = side.GetComponent<Image>()!;
        sideImage.Sprite = MenuIcons.SideShade();
        sideImage.RaycastTarget = false;

        var shadow = new Color(0, 0, 0, 0.55f);
        // The shadows are built before the titles so that they lie under them, and sit 4 right and
        // 5 down of the matching word. Moving a title means moving its shadow as well.
        Ui.Label(panel, "TitleShadow", "CARGO", 92, TopLeft, new Vector2(60, 39), new Vector2(320, 100), TextAlignment.MiddleLeft, shadow);
        Ui.Label(panel, "Title2Shadow", "HAUL", 92, TopLeft, new Vector2(60, 123), new Vector2(320, 100), TextAlignment.MiddleLeft, shadow);
        Ui.Label(panel, "Title", "CARGO", 92, TopLeft, new Vector2(56, 34), new Vector2(320, 100), TextAlignment.MiddleLeft);
        Ui.Label(panel, "Title2", "HAUL", 92, TopLeft, new Vector2(56, 118), new Vector2(320, 100), TextAlignment.MiddleLeft, Ui.Accent);
        Ui.Label(panel, "Tagline", "Load it. Haul it. Deliver it.", 24, TopLeft, new Vector2(60, 218), new Vector2(420, 34), TextAlignment.MiddleLeft, Muted);

        // Play, and under it the other places to go, a little closer together.
        const float menuGap = 14;
        // Three buttons of 66 and two gaps of 14 make 226. The outer column adds Play's 92 and a
        // gap of 20, 338 in all, so a fourth page button means changing the 3 and the 2 here.
        var pages = new Vector2(380, 3 * MenuButtonHeight + 2 * menuGap);
        var column = Ui.Column(panel, "Buttons", TopLeft, new Vector2(56, 286), new Vector2(380, 92 + 20 + pages.Y), 20, LayoutAlign.Start).GameObject;
        view.Play = Ui.Button(column, "Play", Look with { Text = "PLAY", Size = new Vector2(380, 92), FontSize = 46, OnClick = menu.OnclickPlay, IsDefault = true });
        // A column has a single gap, so the pages get a nested column of their own: 14 between
        // them, while 20 stays between Play and the group.
        var places = Ui.Column(column, "Places", TopLeft, Vector2.Zero, pages, menuGap, LayoutAlign.Start).GameObject;
        MenuButton(places, "Garage", "GARAGE", MenuIcons.Truck(), menu.OnclickStore);
        MenuButton(places, "Shop", "SHOP", MenuIcons.Cart(), menu.OnClickShop);
        MenuButton(places, "Settings", "SETTINGS", MenuIcons.Gear(), menu.OnClickSetting);

        var cash = CashPill(panel, TopRight, new Vector2(-24, 24));
        cash.GameObject.AddComponent<CashLabel>().label = cash;

        // Offers on the right: every truck, every level.
        // They keep their places when one is bought and hides.
        var offers = Ui.Column(panel, "Offers", TopRight, new Vector2(-24, 110), new Vector2(OfferSize.X, 2 * OfferSize.Y + 16), 16, LayoutAlign.Start).GameObject;
        // Order matters: index 0 is the trucks offer and index 1 the levels offer when they are
        // handed to the menu just below. These clicks go to the store's panel methods; the
        // unlocking calls themselves are made by the Yes buttons of the confirmation dialogs.
        view.Offers.Add(Offer(offers, "allTrucksButton", "ALL TRUCKS", "All five trucks", StoreEconomy.AllTrucksPrice, MenuIcons.Truck(), store.UnlockAllTruckPanel));
        view.Offers.Add(Offer(offers, "allLevelsButton", "ALL LEVELS", "Every summer and winter route", StoreEconomy.AllLevelsPrice, MenuIcons.Star(), store.UnLockalllevelsPanel));
        menu.allTrucksButton = view.Offers[0].GameObject;
        menu.allLevelsButton = view.Offers[1].GameObject;
        menu.allLevelsButton.Tag = Progress.AllLevelsKey;

        // The row of round buttons along the bottom.
        var row = Ui.Panel(panel, "IconRow", new Color(0.03f, 0.05f, 0.08f, 0.6f), new Vector2(6 * 96 + 16, 118), BottomRight, new Vector2(-12, -10), 24);
        row.GetComponent<Image>()!.RaycastTarget = false;
        var rowLayout = row.AddComponent<RowLayout>();
        rowLayout.Gap = 20;
        rowLayout.Padding = new UiPadding(18, 10, 0, 0);
        rowLayout.Vertical = LayoutAlign.Start;
        // SHARE shares: the store link goes to the share sheet (copied for the player to paste) instead of opening the
        // store page, which RATE already does.
        var share = panel.AddComponent<SocialMedia_Sharing>();
        // Entries appear from left to right in this order. The names also act as keys in the loop
        // below, which picks colours and extra wiring by them, so a renamed entry loses its
        // special treatment.
        var icons = new (string Name, string Caption, Texture2D Icon, Action Click)[]
        {
            ("RateUs", "RATE", MenuIcons.Star(), menu.OnClicRateUs),
            ("Share", "SHARE", MenuIcons.Share(), share.ShareOnAllAppsInstalled),
            ("MoreGames", "MORE", MenuIcons.Grid(), menu.OnClickMoreGames),
            ("Music", "MUSIC", MenuIcons.MusicOn(), menu.music),
            ("RewardedVideo", "+" + StoreEconomy.VideoReward, MenuIcons.PlayVideo(), menu.Rewardedvideoad),
            ("Quit", "QUIT", MenuIcons.Power(), menu.ShowQuit),
        };
        for (int i = 0; i < icons.Length; i++)
        {
            var (name, text, icon, click) = icons[i];
            var bg = name == "RewardedVideo" ? Green : name == "Quit" ? Ui.DangerButtonColor : Dark;
            var b = Ui.Button(row, name, Round(icon, 76, bg, click));
            // The positive offset from the bottom edge puts the caption below the button, outside
            // its circle; the row's height of 118 leaves room for it.
            Ui.Label(b.GameObject, "Caption", text, 15, BottomCenter, new Vector2(0, 26), new Vector2(96, 22), color: Muted);
            view.IconButtons.Add(b);
            if (name == "RewardedVideo") b.GameObject.AddComponent<VideoOfferButton>();
            // The menu gets the icon's Image rather than the button, so the picture can be changed
            // without touching the round background.
            if (name == "Music") menu.Musicbtn = IconOf(b);
        }
        // The picture for music on comes first and the one for music off second. The button itself
        // is built showing the first.
        menu.MusicSoundOnOff = new List<Texture2D> { MenuIcons.MusicOn(), MenuIcons.MusicOff() };
    }

    // ---- mode and level selection ----

    private static void BuildLevelSelection(MainMenuView view, MenuManager menu, LevelSelectionDemo selector, StoreManager store)
    {
        var canvas = view.Canvas;
        var panel = menu.LevelSelectionPanel = Ui.Panel(canvas, "LevelSelectionPanel", Color.White);
        // Returning from the last level of a mode, the main panel stays up beneath the list: the shade hides it.
        panel.GetComponent<Image>()!.Sprite = MenuIcons.Vignette();
        var top = TopBar(panel, "CHOOSE YOUR ROUTE", selector.onClickBack);
        var cash = CashPill(top, TopRight, new Vector2(-24, 16));
        cash.GameObject.AddComponent<CashLabel>().label = cash;

        // The cards and the winter lock share this group, so hiding it clears the whole mode
        // choice before a level grid is shown.
        var modes = selector.ModeSlection = Ui.Group(panel, "ModeSlection");
        var cards = Ui.Row(modes, "Cards", Center, new Vector2(0, 30), new Vector2(2 * ModeCardSize.X + 60, ModeCardSize.Y), 60).GameObject;
        view.SummerMode = ModeCard(cards, "SummerMode", "SUMMER", $"Levels {SeasonLook.Summer.FirstLevel} – {SeasonLook.Summer.LastLevel}", "Dusty roads, farms and hills", MenuIcons.Sun(), Summer, selector.OnClickFirstMode);
        view.SummerMode.IsDefault = true;
        var winter = view.WinterMode = ModeCard(cards, "WinterMode", "WINTER", $"Levels {SeasonLook.Winter.FirstLevel} – {SeasonLook.Winter.LastLevel}", "Snow, ice and mountain passes", MenuIcons.Snowflake(), Winter, selector.OnClickSecondMode);
        // Winter starts closed, and the selector receives the card's object. Nothing in this class
        // opens it again.
        winter.Interactable = false;
        selector.WinterMode = winter.GameObject;

        // The lock over the winter card, with the offer to open it now.
        var lockPanel = Ui.Panel(modes, "winterLock", Color.White, ModeCardSize, Center, new Vector2((ModeCardSize.X + 60) / 2, 30), 26);
        lockPanel.GetComponent<Image>()!.Sprite = MenuIcons.Card("winter-lock", 440, 400, 26, new Color(0.16f, 0.22f, 0.32f), new Color(0.05f, 0.07f, 0.12f));
        lockPanel.Tag = Progress.LockWinterKey;
        selector.winterLock = lockPanel;
        // The snowflake is nearly transparent and built before the padlock, so it shows only as a
        // faint backdrop behind it.
        Icon(lockPanel, "Snow", MenuIcons.Snowflake(), TopCenter, new Vector2(0, 30), 120).Color = new Color(1, 1, 1, 0.18f);
        Icon(lockPanel, "Padlock", MenuIcons.Padlock(), TopCenter, new Vector2(0, 52), 80);
        Ui.Label(lockPanel, "Title", "WINTER", 50, TopCenter, new Vector2(0, 150), new Vector2(400, 60), color: new Color(1, 1, 1, 0.6f));
        Ui.Label(lockPanel, "Why", $"Finish summer level {LevelSelectionDemo.WinterOpensAt}\nor open the winter roads now", 24, TopCenter, new Vector2(0, 214), new Vector2(400, 70), color: Muted);
        var open = view.OpenWinter = Ui.Button(lockPanel, "OpenWinter", Look with
        {
            Size = new Vector2(300, 70), Anchor = BottomCenter, Offset = new Vector2(0, -36), OnClick = store.UnLockWinterlock,
        });
        // The button was made without a text of its own; this puts the price into its caption and
        // adds the coin.
        PriceTag(open.GameObject, StoreEconomy.WinterLockPrice);

        // One marks component and one records component serve both grids. Summer's grid is built
        // first, so its entries come first in their lists: the first winter level's finished mark
        // is at index LevelsPerMode.
        var marks = panel.AddComponent<LevelFinishedMarks>();
        var records = panel.AddComponent<CargoHaul.Game.Records.LevelRecordTiles>();
        selector.firstMode = LevelGrid(panel, "firstMode", "SUMMER ROADS", Summer, SeasonLook.Summer.FirstLevel, selector, selector.levelsMODE1, marks, records);
        selector.SecondMode = LevelGrid(panel, "SecondMode", "WINTER ROADS", Winter, SeasonLook.Winter.FirstLevel, selector, selector.levelsMODE2, marks, records);
        // This gets the very lists the two grids have just filled, so it works with the same
        // buttons as the selector.
        var next = panel.AddComponent<NextLevelFocus>();
        next.summer = selector.levelsMODE1;
        next.winter = selector.levelsMODE2;
        var back = Ui.Button(panel, "levelsButton", Look with
        {
            Text = "←  MODES", Size = new Vector2(200, 60), Color = Ui.SecondaryButtonColor, FontSize = 24, Anchor = BottomLeft, Offset = new Vector2(24, -24),
            OnClick = selector.OnClickLevelsBack,
        });
        selector.levelsButton = back.GameObject;
        // Hidden at first, like both grids, so the panel opens on the choice of mode, where there
        // is no list to go back from.
        back.GameObject.SetActive(false);
    }

    /// <summary>
    /// The card pictures are drawn with 440 and 400 written out, here for the mode cards and again
    /// for the winter lock. Change those numbers together with this size or the pictures will be
    /// stretched.
    /// </summary>
    private static readonly Vector2 ModeCardSize = new(440, 400);

    /// <summary>
    /// Makes one large mode button with its own labels. The name is more than a label: "WinterMode"
    /// selects the padlock instead of the star, so it must be passed exactly.
    /// </summary>
    private static Button ModeCard(GameObject parent, string name, string title, string levels, string blurb, Texture2D icon, Color tint, Action click)
    {
        // Text is null because the card adds its own labels. That also keeps a caption from
        // becoming the first child, the place the mark made below has to take.
        var b = Ui.Button(parent, name, Look with { Text = null, Size = ModeCardSize, Color = Color.White, Corner = 26, OnClick = click });
        // The two shades come from the season's tint: 15 percent of the way to white for one and
        // 55 percent of the way to black for the other.
        b.GameObject.GetComponent<Image>()!.Sprite = MenuIcons.Card("mode-" + name, 440, 400, 26, Color.Lerp(tint, Color.White, 0.15f), Color.Lerp(tint, Color.Black, 0.55f));
        b.DisabledColor = new Color(0.5f, 0.5f, 0.55f);
        // Child 0 of the winter card is its lock mark; the summer card's first child is a plain badge.
        var mark = Icon(b.GameObject, name == "WinterMode" ? "LockMark" : "Badge", name == "WinterMode" ? MenuIcons.Padlock() : MenuIcons.Star(), TopRight, new Vector2(-18, 18), 54);
        if (name != "WinterMode") mark.Color = new Color(1, 1, 1, 0.9f);
        Icon(b.GameObject, "Icon", icon, TopCenter, new Vector2(0, 46), 140);
        Ui.Label(b.GameObject, "Title", title, 58, TopCenter, new Vector2(0, 200), new Vector2(400, 70));
        Ui.Label(b.GameObject, "Levels", levels, 26, TopCenter, new Vector2(0, 272), new Vector2(400, 36), color: new Color(1, 1, 1, 0.9f));
        Ui.Label(b.GameObject, "Blurb", blurb, 20, TopCenter, new Vector2(0, 312), new Vector2(400, 60), color: new Color(1, 1, 1, 0.75f));
        return b;
    }

    /// <summary>
    /// Builds one season's grid, hidden, and adds its buttons to the given list. The list must come
    /// in empty for entry i to be level first + i: with first at 11, entry 0 is level 11. Marks and
    /// records may be null; the tiles are then built without being registered.
    /// </summary>
    private static GameObject LevelGrid(GameObject parent, string name, string title, Color tint, int first, LevelSelectionDemo selector, List<Button> buttons, LevelFinishedMarks? marks = null, CargoHaul.Game.Records.LevelRecordTiles? records = null)
    {
        var grid = Ui.Group(parent, name);
        Ui.Label(grid, "Title", title, 36, TopCenter, new Vector2(0, 154), new Vector2(600, 46), color: tint);
        // Both pictures are made once, before the loop, and shared by all the tiles of the grid.
        var lockTile = MenuIcons.LockedTile();
        var face = MenuIcons.Card("level-" + name, 176, 124, 16, Color.Lerp(tint, Color.White, 0.1f), Color.Lerp(tint, Color.Black, 0.45f));
        const float w = 176, h = 124, gap = 22;
        const int columns = 5;
        // The row count rounds up, so a last row that is only partly full still gets its place: 10
        // levels would give (10 + 4) / 5 = 2 rows and 11 would give 3.
        var tiles = Ui.Grid(grid, "Levels", Center, new Vector2(0, 50), columns, (LevelsPerMode + columns - 1) / columns, new Vector2(w, h), gap).GameObject;
        // The common look of a tile. Each button takes a copy through "with" and changes only its
        // click handler, so the template stays as it is.
        var tile = Look with { Text = null, Size = new Vector2(w, h), Color = Color.White, Corner = 16 };
        for (int i = 0; i < LevelsPerMode; i++)
        {
            // Declared inside the loop, so each tile's handlers keep their own level number; first
            // + i evaluated at click time would give the value after the loop for all of them.
            int level = first + i;
            var b = Ui.Button(tiles, "Level " + level, tile with { OnClick = () => selector.OnClickLevel(level) });
            // The locked picture belongs to the button itself and the playable face is a child
            // lying over it. Showing or hiding that child is therefore enough to switch the look.
            b.GameObject.GetComponent<Image>()!.Sprite = lockTile;
            b.DisabledColor = new Color(0.75f, 0.75f, 0.8f);
            // Child 0 is the playable face, shown exactly while the level can be played.
            var open = Ui.Panel(b.GameObject, "Open", Color.White);
            open.GetComponent<Image>()!.Sprite = face;
            // The face covers the whole tile, so it must ignore the pointer for the click to reach
            // the button beneath.
            open.GetComponent<Image>()!.RaycastTarget = false;
            Ui.Label(open, "Number", level.ToString(CultureInfo.InvariantCulture), 58, Center, new Vector2(0, -8), new Vector2(w, 70));
            var play = Ui.Label(open, "Play", "PLAY  →", 17, BottomCenter, new Vector2(0, -8), new Vector2(w, 24), color: new Color(1, 1, 1, 0.85f));
            // The medal is 42 in from the right because the finished tick takes the corner: 8 of
            // margin plus 28 of width ends at 36, leaving 6 between them.
            var medal = Ui.Panel(open, "Medal", Color.White, new Vector2(22, 22), TopRight, new Vector2(-42, 9), corner: 11);
            medal.GetComponent<Image>()!.RaycastTarget = false;
            medal.SetActive(false);
            // This text lies in the same bottom strip as the PLAY label. It starts empty, so only
            // PLAY shows there at first, and the records component gets both.
            var best = Ui.Label(open, "Best", "", 16, BottomLeft, new Vector2(10, -8), new Vector2(104, 24), TextAlignment.MiddleLeft, new Color(1, 1, 1, 0.9f));
            // A button inside the tile's button, placed on the tile rather than on the face and
            // hidden at first. Without a records component its click does nothing.
            var watch = Ui.Button(b.GameObject, "WatchBestRun", Look with
            {
                Text = "WATCH", Size = new Vector2(60, 26), Color = new Color(0.1f, 0.12f, 0.16f, 0.8f), FontSize = 13, Anchor = BottomRight, Offset = new Vector2(-6, -6),
                OnClick = () => records?.Watch(level),
            });
            watch.GameObject.SetActive(false);
            records?.Tiles.Add(new CargoHaul.Game.Records.LevelRecordTiles.Tile(level, play, best, medal, watch.GameObject));
            // Added after the face and to the tile itself, so the level can be read on a locked
            // tile as well as on a playable one.
            Ui.Label(b.GameObject, "Caption", "LEVEL " + level.ToString(CultureInfo.InvariantCulture), 15, TopLeft, new Vector2(10, 6), new Vector2(w - 20, 22), TextAlignment.MiddleLeft, new Color(1, 1, 1, 0.8f));
            var done = Icon(b.GameObject, "Finished", MenuIcons.Check(), TopRight, new Vector2(-8, 6), 28).GameObject;
            done.SetActive(false);
            // The tick starts hidden and is handed over here in level order, which is how a mark
            // can be matched to its level.
            marks?.marks.Add(done);
            buttons.Add(b);
            // Until the grid's focus rule runs, level 1 of the grid.
            b.IsDefault = i == 0;
        }
        grid.SetActive(false);
        return grid;
    }

    // ---- settings ----

    private static void BuildSettings(MainMenuView view, MenuManager menu)
    {
        var canvas = view.Canvas;
        // The dialog gives two objects: the root, which is the whole panel to show or hide, and
        // the card, which holds the contents. No body text is passed, as the card is filled by
        // hand below.
        var settings = view.Settings = Ui.Dialog(canvas, "SettingPanel", "SETTINGS", null, new Vector2(860, 590));
        var panel = menu.SettingPanel = settings.Root;
        var card = settings.Card;
        // The header holds only the way back and the title; the other pages and choices sit in one row under it.
        Ui.Button(card, "Close", Round(MenuIcons.Back(), 64, CardLight, menu.ShowMenu) with { Anchor = TopLeft, Offset = new Vector2(20, 20) });
        Solid(settings);
        // Inside the settings panel, so whatever closes the settings closes them too.
        var sound = view.SoundPanel = SoundPanel.Build(panel, menu);
        var controls = view.ControlsPanel = ControlsPanel.Build(panel);
        var engine = canvas.Engine;
        var page = Look with { Size = new Vector2(SettingsPageWidth, 48), Color = Ui.SecondaryButtonColor, FontSize = 20 };
        // Four buttons of 186 and three gaps of 14 make 786, which fits the card's 860. A fifth
        // button of this width would not.
        var pages = Ui.Row(card, "Pages", TopCenter, new Vector2(0, 96), new Vector2(4 * SettingsPageWidth + 3 * SettingsPageGap, 48), SettingsPageGap).GameObject;
        Ui.Button(pages, "Sound", page with { Text = "Sound & view", OnClick = () => sound.SetActive(true) });
        Ui.Button(pages, "Controls", page with { Text = "Controls", OnClick = () => controls.SetActive(true) });
        GhostButton(pages, page);
        Ui.Button(pages, "PrivacyOptions", page with { Text = PrivacyOptions.ButtonLabel, OnClick = () => PrivacyOptions.Show(engine) });

        Ui.Label(card, "Steering", "Steering", 26, TopCenter, new Vector2(0, 156), new Vector2(780, 32), color: Muted);
        // The marker keeps three parallel lists, for cards, badges and buttons. The loop adds one
        // entry to each per scheme, so the same index means the same scheme in all three.
        var marker = card.AddComponent<ControlSchemeMarker>();
        // The position in this table is the number given to ChangeController: 0 for buttons, 1 for
        // tilt, 2 for the wheel. Reordering the entries would change which scheme each card
        // selects.
        var schemes = new (string Name, string Title, string Body, Texture2D Icon)[]
        {
            ("Buttons", "BUTTONS", "Arrow keys or the on-screen arrows", MenuIcons.ArrowButtons()),
            ("Tilt", "TILT", "Gamepad stick, or the pointer's side of the screen", MenuIcons.Tilt()),
            ("Wheel", "WHEEL", "Drag the on-screen steering wheel", MenuIcons.SteeringWheel()),
        };
        var schemeSize = new Vector2(240, 252);
        var row = Ui.Row(card, "Schemes", TopCenter, new Vector2(0, 194), new Vector2(schemes.Length * schemeSize.X + (schemes.Length - 1) * 22, schemeSize.Y), 22).GameObject;
        for (int i = 0; i < schemes.Length; i++)
        {
            // Copied so that each card passes its own index; a captured i would be 3 for all of
            // them by the time of a click.
            int scheme = i;
            var (name, title, body, icon) = schemes[i];
            var b = Ui.Button(row, "Scheme " + name, Look with { Text = null, Size = schemeSize, Color = Color.White, Corner = 20, OnClick = () => menu.ChangeController(scheme) });
            var img = b.GameObject.GetComponent<Image>()!;
            Icon(b.GameObject, "Icon", icon, TopCenter, new Vector2(0, 20), 96);
            Ui.Label(b.GameObject, "Title", title, 30, TopCenter, new Vector2(0, 124), new Vector2(220, 40));
            Ui.Label(b.GameObject, "Body", body, 18, TopCenter, new Vector2(0, 168), new Vector2(210, 70), color: new Color(1, 1, 1, 0.8f));
            var badge = Icon(b.GameObject, "Chosen", MenuIcons.Check(), TopRight, new Vector2(-12, 12), 40).GameObject;
            marker.cards.Add(img);
            marker.badges.Add(badge);
            marker.buttons.Add(b);
        }
        // The scheme cards end at 194 + 252 = 446, so the sliders begin 18 below them. Taller
        // cards would run into the sliders.
        SensitivitySliders.Build(card, TopCenter, new Vector2(0, 464), 760);
        // Hiding the root hides the sound and controls pages with it, since they are its children.
        panel.SetActive(false);
    }

    private const float SettingsPageWidth = 186, SettingsPageGap = 14;

    /// <summary>Cycles the ghost setting: the player's best run, the built-in driver's run, or none.</summary>
    private static void GhostButton(GameObject parent, ButtonOptions look)
    {
        var prefs = parent.Engine.Preferences;
        // The handler needs the caption, but the caption exists only once the button has been
        // made. The variable is therefore captured while still null and filled in after the call,
        // before anyone can click.
        Text? caption = null;
        var b = Ui.Button(parent, "Ghost", look with
        {
            Text = CargoHaul.Game.Replays.GhostPreferences.Caption(prefs.Get(CargoHaul.Game.Replays.GhostPreferences.Ghost)),
            OnClick = () => caption!.Value = CargoHaul.Game.Replays.GhostPreferences.Caption(CargoHaul.Game.Replays.GhostPreferences.Next(prefs)),
        });
        // Inactive objects are included in the search, so the caption is found whether or not the
        // dialog is showing at this moment.
        caption = b.GameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    // ---- shop ----

    private static void BuildShop(MainMenuView view, MenuManager menu, StoreManager store)
    {
        var canvas = view.Canvas;
        var shop = menu.ShopPanel = Ui.Panel(canvas, "ShopPanel", new Color(0.03f, 0.05f, 0.08f, 0.94f));
        // Children 0 to 3 are the four offers, each holding one button, in a row a little below the middle;
        // the panel's other children keep places of their own.
        var row = shop.AddComponent<RowLayout>();
        row.Gap = 22;
        row.Padding = new UiPadding(0, 80, 0, 0);
        row.Horizontal = LayoutAlign.Center;
        row.Vertical = LayoutAlign.Center;
        // Keep this order: the loop chooses tints by position, and the cards become children 0 to
        // 3 because they are added before anything else on the panel.
        var offers = new (string Name, string Title, string Body, int Price, Texture2D Icon, Action Buy)[]
        {
            ("FirstTwoTrucks", "TRUCK PACK", "Ranger and Titan", StoreEconomy.FirstTwoTrucksPrice, MenuIcons.Truck(), store.UnLock1st2Trucks),
            ("LastTwoTrucks", "HEAVY PACK", "Nomad and Blizzard", StoreEconomy.LastTwoTrucksPrice, MenuIcons.Truck(), store.UnLocklast2Trucks),
            ("SummerLevels", "SUMMER ROADS", $"All {SeasonLook.LevelsPerSeason} summer levels, and the winter roads opened", StoreEconomy.SummerModePrice, MenuIcons.Sun(), store.UnLockSummerMode),
            ("WinterLevels", "WINTER ROADS", $"All {SeasonLook.LevelsPerSeason} winter levels, winter opened", StoreEconomy.WinterModePrice, MenuIcons.Snowflake(), store.UnLockWinterMode),
        };
        for (int i = 0; i < offers.Length; i++)
        {
            var (name, title, body, price, icon, buy) = offers[i];
            // The row layout decides where the card goes, so the centre anchor and zero offset
            // given here are only a starting point.
            var card = Ui.Panel(shop, name, Card, new Vector2(270, 380), Center, Vector2.Zero, 22);
            // The first two offers are truck packs and share one colour; the third takes summer's
            // and the fourth winter's.
            var tint = i < 2 ? Ui.SecondaryButtonColor : i == 2 ? Summer : Winter;
            var head = Ui.Panel(card, "Head", tint, new Vector2(270, 150), TopCenter, Vector2.Zero, 22);
            head.GetComponent<Image>()!.RaycastTarget = false;
            Icon(head, "Icon", icon, Center, Vector2.Zero, 104);
            Ui.Label(card, "Title", title, 28, TopCenter, new Vector2(0, 166), new Vector2(250, 36), color: Ui.Accent);
            Ui.Label(card, "Body", body, 20, TopCenter, new Vector2(0, 206), new Vector2(240, 70), color: Muted);
            var b = Ui.Button(card, "Buy", Look with { Size = new Vector2(220, 62), FontSize = 26, Anchor = BottomCenter, Offset = new Vector2(0, -22), OnClick = buy });
            PriceTag(b.GameObject, price);
            view.ShopOffers.Add(b);
        }
        // Without the ignore flag the heading would be lined up as a fifth card. The same holds
        // for each of the children added below.
        Unplaced(Ui.Label(shop, "Title", "SHOP", 52, TopCenter, new Vector2(0, Ui.BannerClearance), new Vector2(600, 62), color: Ui.Accent).GameObject);
        Unplaced(Ui.Label(shop, "Subtitle", "Unlock trucks and routes with the cash you earn on the road", 22, TopCenter, new Vector2(0, Ui.BannerClearance + 62), new Vector2(900, 30), color: Muted).GameObject);
        Unplaced(Ui.Button(shop, "Close", Round(MenuIcons.Back(), 72, CardLight, menu.OnClickNO) with { Anchor = TopLeft, Offset = new Vector2(24, 24), IsCancel = true }).GameObject);
        var cash = CashPill(shop, TopRight, new Vector2(-24, 24));
        // CashPill returns the amount text, but the layout deals with the shop's direct children.
        // The flag therefore goes on the text's parent, the pill.
        Unplaced(cash.GameObject.Parent!);
        cash.GameObject.AddComponent<CashLabel>().label = cash;
        shop.SetActive(false);
    }

    // ---- dialogs ----

    private static void BuildDialogs(MainMenuView view, MenuManager menu, StoreManager store)
    {
        var canvas = view.Canvas;
        var trucks = view.ConfirmTrucks = Ui.Dialog(canvas, "confermationForTrucks", "UNLOCK ALL TRUCKS?",
            $"All five trucks, ready to drive, for {Money(StoreEconomy.AllTrucksPrice)} cash.", new Vector2(640, 360));
        menu.confermationForTrucks = trucks.Root;
        // The dialog closes after the store call returns and does not look at the outcome, so it
        // goes away even when nothing was unlocked. Both answers hide only this dialog and leave
        // the menu controller out.
        YesNo(trucks, "UNLOCK", () => { store.UnlockAllTruck(); trucks.Root.SetActive(false); }, "NOT NOW", () => trucks.Root.SetActive(false));

        var levels = view.ConfirmLevels = Ui.Dialog(canvas, "confermationForLevels", "UNLOCK ALL LEVELS?",
            $"Every summer and winter route, winter roads open, for {Money(StoreEconomy.AllLevelsPrice)} cash.", new Vector2(640, 360));
        menu.confermationForLevels = levels.Root;
        YesNo(levels, "UNLOCK", () => { store.UnLockAllLevels(); levels.Root.SetActive(false); }, "NOT NOW", () => levels.Root.SetActive(false));

        var poor = view.NotEnoughCash = Ui.Dialog(canvas, "NotEnoughCoins", "NOT ENOUGH CASH",
            $"Each finished level pays {Money(CargoHaul.Game.Gameplay.GameManager.LevelReward)} cash.\nA short video pays {Money(StoreEconomy.VideoReward)}.", new Vector2(640, 360));
        menu.NotEnoughCoins = poor.Root;
        // Yes leads on towards the purchase dialog built next. The refusing answers of both
        // dialogs go to the same menu method.
        YesNo(poor, "GET CASH", menu.OnClickPurcaseCoins, "CANCEL", menu.OnClickCancel);

        var purchase = view.Purchase = Ui.Dialog(canvas, "PurchasePanel", "GET MORE CASH",
            $"Watch a short video and earn {Money(StoreEconomy.VideoReward)} cash.", new Vector2(640, 360));
        menu.PurchasePanel = purchase.Root;
        YesNo(purchase, "WATCH VIDEO", menu.Rewardedvideoad, "CLOSE", menu.OnClickCancel);
        // YesNo returns nothing, so the button is found by the name it gives there. Renaming "Yes"
        // in YesNo would break this line.
        purchase.Card.FindDescendant("Yes")!.AddComponent<VideoOfferButton>();

        var congrats = view.Congratulations = Ui.Dialog(canvas, "congratsPanel", "CONGRATULATIONS!",
            "Your unlock is ready. Enjoy the road!", new Vector2(600, 340));
        menu.congratsPanel = congrats.Root;
        // Half of the 80 tall star stands above the card's top edge, because it starts 40 higher
        // than the card.
        Icon(congrats.Card, "Star", MenuIcons.Star(), TopCenter, new Vector2(0, -40), 80).Color = Ui.Accent;
        // The only answer is both default and cancel, so either key closes the panel.
        Ui.Button(congrats.Card, "OK", Look with
        {
            Text = "OK", Size = new Vector2(240, 66), Color = Green, FontSize = 30, Anchor = BottomCenter, Offset = new Vector2(0, -30), OnClick = menu.OnClickOK, IsDefault = true, IsCancel = true,
        });

        var quit = view.Quit = Ui.Dialog(canvas, "QuitPanel", "QUIT CARGO HAUL?", "Your progress is saved.", new Vector2(600, 320));
        menu.QuitPanel = quit.Root;
        // Enter keeps playing rather than quitting.
        YesNo(quit, "QUIT", menu.OnClickYES, "KEEP PLAYING", menu.OnClickNO, Ui.DangerButtonColor, defaultIsYes: false);

        // All six share the solid look and start hidden. A new dialog has to be added to this
        // array, or it keeps the see-through look and is not switched off here.
        foreach (var d in new[] { trucks, levels, poor, purchase, congrats, quit })
        {
            Solid(d);
            d.Root.SetActive(false);
        }
    }

    // The shared dialog look is see-through; over the busy menu the card reads better solid and the dimming darker.
    private static void Solid(DialogView dialog)
    {
        dialog.Root.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.6f);
        // The "with" makes a copy that differs only in opacity, 1 instead of 0.94, so the shared
        // Card colour keeps its value for the other panels.
        dialog.Card.GetComponent<Image>()!.Color = Card with { A = 1f };
    }

    /// <summary>
    /// Adds the two answers along the bottom of a dialog. Exactly one of them is the default,
    /// chosen by defaultIsYes, while No is always the cancel answer, so backing out never confirms
    /// anything.
    /// </summary>
    private static void YesNo(DialogView dialog, string yes, Action onYes, string no, Action onNo, Color? yesColor = null, bool defaultIsYes = true)
    {
        var answer = Look with { Size = new Vector2(250, 66), FontSize = 26 };
        // Two buttons of 250 and a gap of 30 make 530, which fits the narrowest dialog using this,
        // the quit question at 600.
        var row = Ui.Row(dialog.Card, "Answers", BottomCenter, new Vector2(0, -30), new Vector2(2 * answer.Size.X + 30, answer.Size.Y), 30).GameObject;
        Ui.Button(row, "Yes", answer with { Text = yes, Color = yesColor ?? Ui.ButtonColor, OnClick = onYes, IsDefault = defaultIsYes });
        Ui.Button(row, "No", answer with { Text = no, Color = Ui.SecondaryButtonColor, OnClick = onNo, IsDefault = !defaultIsYes, IsCancel = true });
    }

    private static void BuildMessage(GameObject canvas, StoreManager store)
    {
        var toast = store._DialoguePanel = Ui.Panel(canvas, "_DialoguePanel", new Color(0.05f, 0.07f, 0.1f, 0.92f), new Vector2(560, 96), TopCenter, new Vector2(0, 170), 24);
        // The message can lie over buttons, so it lets the pointer through to them. The store
        // receives the panel, whose child holds the text.
        toast.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(toast, "Message", "", 36, Center, Vector2.Zero, new Vector2(540, 96), color: Ui.Accent);
        toast.SetActive(false);
    }

    private static void BuildLoading(GameObject canvas, MenuManager menu, LevelSelectionDemo selector)
    {
        var loading = Ui.OverBanner(Ui.Panel(canvas, "LoadingPanel", Color.White));
        loading.GetComponent<Image>()!.Sprite = MenuIcons.Gradient("loading", new Color(0.1f, 0.13f, 0.2f), new Color(0.02f, 0.03f, 0.05f));
        Icon(loading, "Truck", MenuIcons.Truck(), Center, new Vector2(0, -110), 150).Color = Ui.Accent;
        Ui.Label(loading, "Title", "LOADING", 56, Center, new Vector2(0, 10), new Vector2(600, 70));
        var track = Ui.Panel(loading, "BarTrack", new Color(1, 1, 1, 0.12f), new Vector2(480, 14), Center, new Vector2(0, 80), 7);
        // The bar starts with no width and is held at the track's left end, so it grows to the
        // right as its width increases.
        var bar = Ui.Panel(track, "Bar", Ui.ButtonColor, new Vector2(0, 14), MidLeft, Vector2.Zero, 7);
        var lb = loading.AddComponent<LoadingBar>();
        lb.bar = bar.GetComponent<RectTransform>();
        // Must equal the track's width above, or the bar would stop short of the end or run past
        // it.
        lb.fullWidth = 480;
        // Taking the duration from the menu's hand-over time ties the bar to the wait it stands
        // for.
        lb.seconds = MenuManager.HandOverSeconds;
        Ui.Label(loading, "Tip", "Tip: take corners slowly, a loose load slides off the bed.", 22, Center, new Vector2(0, 140), new Vector2(900, 30), color: Muted);
        // One panel serves three fields, so showing or hiding it through any of them affects the
        // others.
        menu.LoadingPanel = loading;
        selector.LoadingPanel = loading;
        selector.LoadingPanel1 = loading;
        loading.SetActive(false);
    }

    // ---- pieces ----

    private static GameObject TopBar(GameObject parent, string title, Action back)
    {
        // Two rows across the whole width: the back button and the cash beside the banner, the title below it.
        var bar = Ui.SpanWidth(Ui.Panel(parent, "TopBar", new Color(0.03f, 0.05f, 0.08f, 0.7f), new Vector2(1280, 148), TopCenter, Vector2.Zero, 0), 148);
        Ui.Button(bar, "Back", Round(MenuIcons.Back(), 68, CardLight, back) with { Anchor = TopLeft, Offset = new Vector2(18, 12) });
        // The clearance places the title under the banner's space at the top, while the back
        // button stays beside it.
        Ui.Label(bar, "Title", title, 40, TopLeft, new Vector2(24, Ui.BannerClearance), new Vector2(700, 54), TextAlignment.MiddleLeft, Ui.Accent);
        return bar;
    }

    /// <summary>
    /// Makes the rounded cash display and returns its amount text, which starts empty. The caller
    /// has to connect it, either by handing it to the store or by adding a CashLabel. The pill
    /// itself is the text's parent.
    /// </summary>
    private static Text CashPill(GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var pill = Ui.Panel(parent, "Cash", new Color(0, 0, 0, 0.55f), new Vector2(230, 60), anchor, offset, 30);
        pill.GetComponent<Image>()!.RaycastTarget = false;
        Icon(pill, "Coin", MenuIcons.Coin(), MidLeft, new Vector2(10, 0), 44);
        return Ui.Label(pill, "Amount", "", 32, MidLeft, new Vector2(64, 0), new Vector2(156, 60), TextAlignment.MiddleLeft, Ui.Accent);
    }

    /// <summary>
    /// Also used to work out the height of the column on the main panel. The caption's height in
    /// MenuButton is written out as 66 and has to follow this value.
    /// </summary>
    private const float MenuButtonHeight = 66;

    private static void MenuButton(GameObject parent, string name, string label, Texture2D icon, Action click)
    {
        var b = Ui.Button(parent, name, Look with { Text = label, Size = new Vector2(380, MenuButtonHeight), Color = Ui.SecondaryButtonColor, FontSize = 30, OnClick = click });
        var text = b.GameObject.GetComponentInChildren<Text>()!;
        text.Alignment = TextAlignment.MiddleLeft;
        // The icon runs from 22 to 66, so the caption is moved to start at 84 and aligned left.
        // Labels of different lengths then begin at the same place in each button.
        text.GameObject.GetComponent<RectTransform>()!.Place(MidLeft, new Vector2(84, 0), new Vector2(280, 66));
        Icon(b.GameObject, "Icon", icon, MidLeft, new Vector2(22, 0), 44);
    }

    /// <summary>
    /// The main panel's offer column takes its width and height from this, so both follow a change
    /// here.
    /// </summary>
    private static readonly Vector2 OfferSize = new(330, 100);

    /// <summary>
    /// Makes a wide offer button: icon at the left, then title, description and price stacked
    /// beside it, all starting at 94 except the price, which leaves 30 for its coin.
    /// </summary>
    private static Button Offer(GameObject parent, string name, string title, string body, int price, Texture2D icon, Action click)
    {
        var b = Ui.Button(parent, name, Look with { Text = null, Size = OfferSize, Color = Card, Corner = 20, OnClick = click });
        Icon(b.GameObject, "Icon", icon, MidLeft, new Vector2(16, 0), 64).Color = Ui.Accent;
        Ui.Label(b.GameObject, "Title", title, 26, TopLeft, new Vector2(94, 12), new Vector2(230, 32), TextAlignment.MiddleLeft);
        Ui.Label(b.GameObject, "Body", body, 16, TopLeft, new Vector2(94, 42), new Vector2(230, 22), TextAlignment.MiddleLeft, Muted);
        Icon(b.GameObject, "Coin", MenuIcons.Coin(), TopLeft, new Vector2(94, 66), 24);
        Ui.Label(b.GameObject, "Price", Money(price), 22, TopLeft, new Vector2(124, 64), new Vector2(200, 28), TextAlignment.MiddleLeft, Ui.Accent);
        return b;
    }

    /// <summary>
    /// Turns a button's caption into a price with a coin. The button must have a caption, so it
    /// cannot be one made with a null Text. Coin and text are placed from the centre, which is why
    /// this works on the 220 wide shop buttons and the 300 wide winter one.
    /// </summary>
    private static void PriceTag(GameObject button, int price)
    {
        var text = button.GetComponentInChildren<Text>()!;
        text.Value = Money(price);
        text.GameObject.GetComponent<RectTransform>()!.Place(Center, new Vector2(18, 0), new Vector2(160, 60));
        Icon(button, "Coin", MenuIcons.Coin(), Center, new Vector2(-64, 0), 34);
    }

    /// <summary>A round button showing an icon.</summary>
    private static ButtonOptions Round(Texture2D icon, float size, Color background, Action click) =>
        Look with { Text = null, Icon = icon, Size = new Vector2(size, size), Color = background, Corner = size / 2, OnClick = click };

    /// <summary>
    /// Works only for a button made with an icon in its options; for others there is no child named
    /// "Icon" and the lookup fails.
    /// </summary>
    private static Image IconOf(Button b) => b.GameObject.FindChild("Icon")!.GetComponent<Image>()!;

    /// <summary>Keeps a child of a laid-out panel where its own anchors put it.</summary>
    private static void Unplaced(GameObject child) => child.AddComponent<LayoutElement>().Ignore = true;

    private static Image Icon(GameObject parent, string name, Texture2D picture, Vector2 anchor, Vector2 offset, float size) =>
        Ui.Picture(parent, name, picture, anchor, offset, size);

    private static Texture2D ButtonPicture(string name, Color colour, Texture2D icon) => MenuIcons.ButtonFace(name, colour, icon);

    /// <summary>
    /// Passes straight to the store's own formatting, so prices in the menu read the same as
    /// wherever else that is used.
    /// </summary>
    public static string Money(int amount) => StoreEconomy.Money(amount);
}
