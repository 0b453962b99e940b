using System.Globalization;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.UI;
using CargoHaul.Game;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Window.Tests;

/// <summary>
/// Walks a first launch of the whole game through every screen a player meets (privacy panel, consent form,
/// menu, settings with its sound & view and controls pages, shop, garage, level list, the menu's dialogs, both
/// full-screen adverts, the driving view with its objective marker and route map, and every gameplay panel) and checks each one's laid-out rectangles: every button inside the window, not under the top banner
/// unless its layer draws above the banner, not overlapping another button of the same screen, and the one a
/// press at its centre reaches; every screen title inside the window and clear of the banner.
/// The walk is a sequence of waits; a host runs frames between them.
/// </summary>
internal sealed class ScreenTour
{
    /// <summary>Frames the walk waits for a screen before it reports it missing (25 seconds at 60 frames a second).</summary>
    // Patience is counted in wall time and in frames, whichever lasts longer: a fast window runs 1,500 frames in
    // a few seconds, less than the menu's own hand-over delays plus a level build.
    private const int Patience = 1500;
    private static readonly TimeSpan PatienceTime = TimeSpan.FromSeconds(30);
    private readonly System.Diagnostics.Stopwatch _waited = new();

    private readonly GameEngine _engine;
    private readonly List<string> _problems = new();
    private readonly List<string> _checked = new();
    private readonly Action<string>? _shot;
    private Func<bool>? _until;
    private int _left;

    public ScreenTour(GameEngine engine, Action<string>? shot = null)
    {
        _engine = engine;
        _shot = shot;
    }

    public IReadOnlyList<string> Problems => _problems;
    public IReadOnlyList<string> Checked => _checked;
    public bool TimedOut { get; private set; }

    /// <summary>True until the consent form was answered: the consent service answers after wall-clock delays
    /// while the splash counts game time, so a host that runs faster than real time must keep pace until then.</summary>
    public bool WantsRealTime { get; private set; } = true;

    /// <summary>Starts a first launch: the splash scene, no saved settings. The advert network fills every
    /// interstitial request, so the walk meets an interstitial without waiting out the usual pacing.</summary>
    public static void Launch(GameEngine engine)
    {
        GameBootstrap.Configure(engine, new GameOptions());
        var d = DeploymentSettings.Current;
        DeploymentSettings.Current = d with { AdNetwork = d.AdNetwork with { InterstitialCap = null } };
    }

    /// <summary>Called after each frame; false while the walk wants more frames.</summary>
    public bool AfterFrame(IEnumerator<Func<bool>> walk)
    {
        if (_until != null && !_until() && (--_left > 0 || _waited.Elapsed < PatienceTime)) return false;
        if (_until != null && !_until())
        {
            // The rest of the walk needs this screen: stop here and say which one never came.
            _problems.Add("timed out waiting for " + _waitingFor + "; log: " + string.Join(" | ", _engine.Log.Lines.TakeLast(8).Select(l => l.Text)));
            _until = null;
            TimedOut = true;
            return true;
        }
        _until = null;
        if (!walk.MoveNext()) return true;
        _until = walk.Current;
        _left = Patience;
        _waited.Restart();
        return false;
    }

    private string _waitingFor = "";

    private Func<bool> Wait(string what, Func<bool> until)
    {
        _waitingFor = what;
        return until;
    }

    private Func<bool> Frames(int n)
    {
        int left = n;
        _waitingFor = n + " frames";
        return () => --left <= 0;
    }

    /// <summary>The walk itself: each item is a condition the host runs frames until.</summary>
    public IEnumerable<Func<bool>> Walk()
    {
        yield return Wait("the privacy panel", () => Active("privacypolicy") is not null);
        yield return Frames(2);
        var privacy = Active("privacypolicy")!;
        Check("privacy panel", privacy, overBanner: true);
        privacy.FindDescendant("Accept")!.GetComponent<Button>()!.Click();

        // The consent form comes once the consent service answered, over the splash or over the menu.
        yield return Wait("the consent form", () => KitCanvas("Consent form") is not null);
        Check("consent form", KitCanvas("Consent form")!, overBanner: true);
        AnswerConsent();
        WantsRealTime = false;

        yield return Wait("the main menu", () => MenuManager.instance is { IsDestroyed: false } m && m.MenuPanel.ActiveInHierarchy);
        yield return Wait("the banner", () => KitCanvas("House banner") is not null);
        yield return Frames(30);
        AnswerConsent();
        yield return Frames(3);
        var menu = MenuManager.instance!;
        Check("main menu", menu.MenuPanel);

        menu.OnClickSetting();
        yield return Frames(2);
        Check("settings", menu.SettingPanel, overBanner: true);
        var sound = menu.SettingPanel.FindChild("SoundPanel")!;
        menu.SettingPanel.FindDescendant("Sound")!.GetComponent<Button>()!.Click();
        yield return Frames(2);
        Check("sound and view", sound, overBanner: true);
        sound.SetActive(false);
        var controls = menu.SettingPanel.FindChild("ControlsPanel")!;
        menu.SettingPanel.FindDescendant("Controls")!.GetComponent<Button>()!.Click();
        yield return Frames(2);
        Check("controls", controls, overBanner: true);
        controls.SetActive(false);
        menu.ShowMenu();

        menu.OnClickShop();
        yield return Frames(2);
        Check("shop", menu.ShopPanel);
        menu.OnClickNO();

        menu.OnclickStore();
        yield return Frames(10);
        Check("garage", menu.StorePanel);
        StoreManager.instance!.BackToMenu();
        yield return Frames(2);

        foreach (var (name, open) in new (string, Action)[]
                 {
                     ("confirm all trucks", StoreManager.instance!.UnlockAllTruckPanel),
                     ("confirm all levels", StoreManager.instance!.UnLockalllevelsPanel),
                     ("quit", menu.ShowQuit),
                 })
        {
            open();
            yield return Frames(2);
            var dialog = TopDialog(menu);
            if (dialog == null) _problems.Add(name + ": no dialog opened");
            else
            {
                Check(name, dialog, overBanner: true);
                dialog.SetActive(false);
            }
            menu.ShowMenu();
            yield return Frames(1);
        }

        foreach (var d in new[] { menu.NotEnoughCoins, menu.PurchasePanel, menu.congratsPanel })
        {
            d.SetActive(true);
            yield return Frames(2);
            Check(d.Name, d, overBanner: true);
            d.SetActive(false);
        }

        // The rewarded video, from the menu's button.
        yield return Wait("a rewarded advert to load", () => ((RewardedAdController)AdHandler.instance!.RewardedAd!).Advert != null);
        menu.Rewardedvideoad();
        yield return Wait("the rewarded advert", () => AdvertCloseShown());
        Check("rewarded advert", KitCanvas("House advert")!, overBanner: true);
        CloseAdvert();
        yield return Wait("the rewarded advert to close", () => KitCanvas("House advert") is null);

        // PLAY opens the garage with an advert break; wait for an interstitial so its close button is checked too.
        yield return Wait("an interstitial to load", () => ((InterstitialAdController)AdHandler.instance!.InterstitialAd!).Advert != null);
        menu.OnclickPlay();
        yield return Wait("the interstitial", () => AdvertCloseShown());
        Check("interstitial advert", KitCanvas("House advert")!, overBanner: true);
        CloseAdvert();
        yield return Wait("the interstitial to close", () => KitCanvas("House advert") is null);
        yield return Wait("the garage after PLAY", () => menu.StorePanel.ActiveInHierarchy);

        menu.ShowLevelSelection();
        yield return Frames(3);
        var selector = LevelSelectionDemo.instance!;
        Check("mode selection", menu.LevelSelectionPanel);
        selector.OnClickFirstMode();
        yield return Frames(2);
        yield return Wait("the summer levels", () => !menu.LoadingPanel.ActiveInHierarchy);
        yield return Frames(2);
        Check("summer levels", menu.LevelSelectionPanel);
        selector.OnClickLevel(1);
        // Picking a level may bring another advert break: close it as a player would.
        yield return Wait("the level", () =>
        {
            if (AdvertCloseShown()) CloseAdvert();
            return GameManager.instance is { IsDestroyed: false } g && g.levelDescriptionPanel.ActiveInHierarchy;
        });
        yield return Frames(3);
        var gm = GameManager.instance!;
        Check("level description", gm.levelDescriptionPanel, overBanner: true);
        gm.showGameplay();
        yield return Frames(3);
        Check("driving", gm.GamePlayPanel);

        // The camera turned to look back, so the way ahead lies behind the view: the objective marker stands at
        // the screen's edge pointing there, beside the route map.
        var chase = _engine.FindObjectOfType<ChaseCamera>()!;
        chase.Mode = ChaseCameraMode.Orbit;
        chase.OrbitYaw = 180f;
        yield return Frames(30);
        if (gm.GamePlayPanel.FindChild("ObjectiveMarker") is not { ActiveInHierarchy: true }) _problems.Add("objective marker: not shown while driving");
        if (gm.GamePlayPanel.FindChild("RouteMap") is not { ActiveInHierarchy: true }) _problems.Add("route map: not shown while driving");
        Check("objective marker and route map", gm.GamePlayPanel);
        chase.Mode = ChaseCameraMode.ThirdPerson;

        gm.PausePanel.SetActive(true);
        yield return Frames(2);
        foreach (var page in new[] { "Controls", "Sound" })
        {
            var pageRoot = gm.PausePanel.FindChild(page == "Sound" ? "SoundPanel" : "ControlsPanel")!;
            gm.PausePanel.FindDescendant(page)!.GetComponent<Button>()!.Click();
            yield return Frames(2);
            Check("pause " + page.ToLowerInvariant(), pageRoot, overBanner: true);
            pageRoot.SetActive(false);
        }
        gm.PausePanel.SetActive(false);

        foreach (var panel in new[]
                 {
                     gm.PausePanel, gm.controlPanel, gm.levelCompletePanel, gm.levelFailedPanel, gm.levelFailedPanelForTimeEnd,
                     gm.LoadingText, gm.LoadingText1, gm.RateUsPannel,
                 })
        {
            panel.SetActive(true);
            yield return Frames(2);
            Check(panel.Name, panel, overBanner: true);
            panel.SetActive(false);
        }
    }

    private GameObject? Active(string name)
    {
        var canvases = _engine.UI.CollectCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var found = canvases[i].GameObject.Name == name ? canvases[i].GameObject : canvases[i].GameObject.FindDescendant(name);
            if (found is { ActiveInHierarchy: true }) return found;
        }
        return null;
    }

    private GameObject? KitCanvas(string name)
    {
        var canvases = _engine.UI.CollectCanvases();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.Name == name) return canvases[i].GameObject;
        return null;
    }

    private static GameObject? TopDialog(MenuManager menu)
    {
        foreach (var d in new[] { menu.QuitPanel, menu.confermationForTrucks, menu.confermationForLevels, menu.NotEnoughCoins, menu.PurchasePanel, menu.congratsPanel })
            if (d.ActiveInHierarchy) return d;
        return null;
    }

    private void AnswerConsent() =>
        KitCanvas("Consent form")?.FindDescendant("Consent")!.GetComponent<Button>()!.Click();

    private bool AdvertCloseShown() =>
        KitCanvas("House advert")?.FindChild("Close") is { ActiveInHierarchy: true };

    private void CloseAdvert() => KitCanvas("House advert")!.FindChild("Close")!.GetComponent<Button>()!.Click();

    /// <summary>Checks one screen: the buttons and titles under <paramref name="root"/>.</summary>
    /// <param name="overBanner">A dialog or full-screen panel: it must draw above the banner.</param>
    public void Check(string screen, GameObject root, bool overBanner = false)
    {
        _checked.Add(screen);
        if (overBanner && LayerOrder(root) <= BannerOrder())
            _problems.Add($"{screen}: draws in layer {LayerOrder(root)}, under the banner's {BannerOrder()}");
        var rootCanvas = RootCanvas(root);
        var size = rootCanvas.Size;
        var window = new UiRect(0, 0, size.X, size.Y);
        var banner = BannerRect(out int bannerOrder);
        string at = $"{screen} at {_engine.Input.ScreenSize.X.ToString(CultureInfo.InvariantCulture)}×{_engine.Input.ScreenSize.Y.ToString(CultureInfo.InvariantCulture)}";

        var buttons = root.GetComponentsInChildren<Button>();
        var shown = new List<(Button Button, UiRect Rect)>();
        foreach (var b in buttons)
        {
            if (!b.IsActiveAndEnabled) continue;
            var rt = b.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetRect();
            string name = Path(b.GameObject, root);
            if (!window.Encloses(r)) _problems.Add($"{at}: button {name} {Show(r)} is not inside the window {Show(window)}");
            if (banner is { } br && LayerOrder(b.GameObject) < bannerOrder && r.Overlaps(br))
                _problems.Add($"{at}: button {name} {Show(r)} lies under the banner {Show(br)}");
            if (b.Interactable)
            {
                var hit = _engine.UI.HitTest(r.Center, out var blocker);
                if (hit != b) _problems.Add($"{at}: a press at the centre of {name} reaches {(blocker == null ? "nothing" : Path(blocker, null))}");
            }
            shown.Add((b, r));
        }
        // A locked control may sit under the lock that offers to open it; only live buttons must not overlap.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (shown[i].Button.Interactable && shown[j].Button.Interactable && shown[i].Rect.Overlaps(shown[j].Rect) && !Nested(shown[i].Button.GameObject, shown[j].Button.GameObject))
                    _problems.Add($"{at}: buttons {Path(shown[i].Button.GameObject, root)} and {Path(shown[j].Button.GameObject, root)} overlap");

        // The driving view's marker and map are not buttons, but they must not hide one or leave the window.
        foreach (var name in Furniture)
        {
            if (root.FindChild(name) is not { ActiveInHierarchy: true } piece) continue;
            var r = piece.GetComponent<RectTransform>()!.GetRect();
            if (!window.Encloses(r)) _problems.Add($"{at}: {name} {Show(r)} is not inside the window {Show(window)}");
            foreach (var (b, br) in shown)
                if (b.Interactable && r.Overlaps(br)) _problems.Add($"{at}: {name} {Show(r)} covers button {Path(b.GameObject, root)} {Show(br)}");
        }

        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (t.GameObject.Name != "Title" || !t.GameObject.ActiveInHierarchy || !t.Enabled || t.Value.Length == 0) continue;
            var r = t.GameObject.GetComponent<RectTransform>()!.GetRect();
            if (!window.Encloses(r)) _problems.Add($"{at}: title '{t.Value}' {Show(r)} is not inside the window");
            if (banner is { } br && LayerOrder(t.GameObject) < bannerOrder && r.Overlaps(br))
                _problems.Add($"{at}: title '{t.Value}' {Show(r)} lies under the banner {Show(br)}");
        }
        _shot?.Invoke(screen);
    }

    private static readonly string[] Furniture = { "ObjectiveMarker", "RouteMap" };

    private int BannerOrder()
    {
        var roots = _engine.Scenes.PersistentScene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == "House banner" && roots[i].GetComponent<Canvas>() is { } c) return c.SortOrder;
        throw new InvalidOperationException("no banner canvas");
    }

    private UiRect? BannerRect(out int order)
    {
        order = int.MaxValue;
        var canvas = KitCanvas("House banner");
        if (canvas == null) return null;
        order = canvas.GetComponent<Canvas>()!.SortOrder;
        return canvas.GetChild(0).GetComponent<RectTransform>()!.GetRect();
    }

    private static Canvas RootCanvas(GameObject go)
    {
        Canvas? found = null;
        for (var o = go; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) found = c;
        return found ?? throw new InvalidOperationException(go.Name + " is on no canvas");
    }

    // The sort order of the layer an object draws in: its nearest canvas.
    private static int LayerOrder(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c.SortOrder;
        return 0;
    }

    private static bool Nested(GameObject a, GameObject b)
    {
        for (var o = a.Parent; o != null; o = o.Parent) if (o == b) return true;
        for (var o = b.Parent; o != null; o = o.Parent) if (o == a) return true;
        return false;
    }

    private static string Path(GameObject go, GameObject? root)
    {
        var parts = new List<string>();
        for (var o = go; o != null && o != root; o = o.Parent) parts.Add(o.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static string Show(UiRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})");
}
