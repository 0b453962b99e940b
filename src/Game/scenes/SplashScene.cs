using CargoHaul.Game.Ads;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// Assembles the splash scene (build index 0): the advert objects that stay for the whole run (the facade with its three
/// format controllers, the self-contained controller), the consent manager, the title screen with its loading panel and
/// typed tips, the privacy-policy panel, and the splash behaviour that hands over to the main menu.
/// </summary>
public static class SplashScene
{
    public const int BuildIndex = 0;
    public const string Name = "Splash";

    /// <summary>
    /// The tips of the loading panel. One is typed per visit, a character every 0.1 s (a little more when a wait ends
    /// between frames), so each is short enough to be complete with over a second to read it before the menu opens 5 s in.
    /// </summary>
    public static readonly string[] Tips =
    {
        "Brake early: loads slide off.",
        "Checkpoints keep your place.",
        $"Finished levels pay {StoreEconomy.Money(StoreEconomy.LevelReward)} cash.",
        "Keep your cargo out of water.",
    };

    /// <summary>The tip of this visit: the next one each time the player finishes a level, so a returning player sees them all.</summary>
    public static string TipFor(Engine.Storage.SettingsStore settings) =>
        Tips[(int)((uint)(new Progress(settings).LevelsOf(1) + new Progress(settings).LevelsOf(2)) % (uint)Tips.Length)];

    private static readonly Color Night = new(0.05f, 0.08f, 0.14f);

    private static readonly Vector2[] Stars =
    {
        new(60, 40), new(240, 180), new(330, 60), new(470, 250), new(120, 300), new(980, 50), new(1090, 170),
        new(1200, 90), new(1010, 290), new(860, 250), new(1240, 330), new(40, 210), new(290, 250), new(1150, 250),
    };
    private static readonly Color Dusk = new(0.12f, 0.18f, 0.3f);
    private static readonly Color Asphalt = new(0.16f, 0.17f, 0.2f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var deployment = DeploymentSettings.Current;
        // The services take their settings before any behaviour of the scene asks them for anything.
        AdNetwork.Of(engine).Settings = deployment.AdNetworkForRun;
        ConsentService.Of(engine).Settings = deployment.ConsentService;

        var ads = new GameObject(engine, "AdHandler");
        var handler = ads.AddComponent<AdHandler>();
        handler.InterstitialAd = ads.CreateChild("InterstitialAd").AddComponent<InterstitialAdController>();
        handler.BannerAd = ads.CreateChild("BannerAd").AddComponent<BannerViewController>();
        handler.RewardedAd = ads.CreateChild("RewardedAd").AddComponent<RewardedAdController>();

        var selfContained = new GameObject(engine, "AdmobController").AddComponent<AdmobController>();
        var ids = deployment.Ads;
        selfContained.Admob_Banner_ANDROID_ID = ids.ControllerBannerUnitId;
        selfContained.Admob_Interstitial_ANDROID_ID = ids.ControllerInterstitialUnitId;
        selfContained.Admob_Reward_ANDROID_ID = ids.ControllerRewardUnitId;
        selfContained.Admob_Banner_IOS_ID = ids.ControllerBannerUnitIdIos;
        selfContained.Admob_Interstitial_IOS_ID = ids.ControllerInterstitialUnitIdIos;
        selfContained.Admob_Reward_IOS_ID = ids.ControllerRewardUnitIdIos;

        var ump = new GameObject(engine, "UmpManager").AddComponent<UmpManager>();
        ump.isdebug = deployment.Consent.Debug;
        ump.TEST_DEVICE_HASHED_ID = deployment.Consent.TestDeviceHashedId;

        var canvas = Ui.Canvas(engine, "Splash Canvas");
        TitleScreen(canvas);
        var splashObject = new GameObject(engine, "Splash");
        var gate = splashObject.AddComponent<splash>();
        gate.loadingPanelForSpalash = LoadingPanel(canvas);
        gate.privacypolicy = PrivacyPanel(canvas, gate, deployment.PrivacyPolicyUrl);
    }

    private static void TitleScreen(GameObject canvas)
    {
        Ui.Panel(canvas, "Sky", Night);
        for (int i = 0; i < Stars.Length; i++)
        {
            var star = Ui.Panel(canvas, "Star", new Color(1, 1, 0.9f, 0.55f), new Vector2(4, 4), Vector2.Zero, Stars[i], corner: 2);
            star.GetComponent<Image>()!.RaycastTarget = false;
        }
        var moon = Ui.Panel(canvas, "Moon", new Color(0.96f, 0.93f, 0.8f), new Vector2(74, 74), Vector2.Zero, new Vector2(150, 96), corner: 37);
        moon.GetComponent<Image>()!.RaycastTarget = false;
        // Rolling hills on the horizon: round tops above the road, the rest hidden behind it.
        Hill(canvas, "HillLeft", Dusk, 760, -430, 392);
        Hill(canvas, "HillRight", new Color(0.14f, 0.2f, 0.33f), 980, 470, 420);
        Hill(canvas, "HillNear", new Color(0.1f, 0.15f, 0.25f), 560, 60, 470);
        // The road runs the window's whole width, however wide the canvas grows.
        SpanBottom(Backdrop(canvas, "Road", Asphalt, new Vector2(1280, 150), Vector2.Zero, 0), 0, 150);
        SpanBottom(Backdrop(canvas, "Verge", new Color(0.3f, 0.32f, 0.36f), new Vector2(1280, 8), new Vector2(0, -150), 0), -150, 8);
        for (int i = 0; i < 14; i++)
        {
            var dash = Ui.Panel(canvas, "Lane", new Color(0.95f, 0.85f, 0.4f), new Vector2(90, 10), new Vector2(0, 1f), new Vector2(30 + i * 165, -62), corner: 5);
            dash.GetComponent<Image>()!.RaycastTarget = false;
        }
        Truck(canvas, new Vector2(0.5f, 1f), new Vector2(-20, -96));
        Ui.Label(canvas, "Title", "CARGO HAUL", 100, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(1000, 110), color: Ui.Accent);
        Ui.Label(canvas, "Subtitle", "Deliver it. On time. In one piece.", 30, new Vector2(0.5f, 0), new Vector2(0, 208), new Vector2(1000, 44));
    }

    /// <summary>A round hill of diameter <paramref name="size"/> whose top stands at <paramref name="top"/> (reference pixels from the top).</summary>
    private static void Hill(GameObject canvas, string name, Color color, float size, float x, float top) =>
        Backdrop(canvas, name, color, new Vector2(size, size), new Vector2(x, top + size - Canvas.DefaultHeight), size / 2);

    /// <summary>A scenery panel anchored to the bottom edge that takes no clicks.</summary>
    private static GameObject Backdrop(GameObject canvas, string name, Color color, Vector2 size, Vector2 offset, float corner)
    {
        var p = Ui.Panel(canvas, name, color, size, new Vector2(0.5f, 1f), offset, corner);
        p.GetComponent<Image>()!.RaycastTarget = false;
        return p;
    }

    // A strip along the bottom edge across the whole width, its bottom at y (reference pixels, negative upwards).
    private static void SpanBottom(GameObject strip, float y, float height)
    {
        var rt = strip.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
        rt.SizeDelta = new Vector2(0, height);
    }

    /// <summary>A truck and trailer drawn in rounded boxes, standing on the road.</summary>
    private static void Truck(GameObject canvas, Vector2 anchor, Vector2 offset)
    {
        var group = Ui.Group(canvas, "Truck");
        group.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(420, 190), new Vector2(0.5f, 1f));
        void Part(string name, float x, float y, float w, float h, Color c, float corner)
        {
            var p = Ui.Panel(group, name, c, new Vector2(w, h), Vector2.Zero, new Vector2(x, y), corner);
            p.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            p.GetComponent<Image>()!.RaycastTarget = false;
        }
        Part("Trailer", 0, 0, 276, 124, Ui.ButtonColor, 10);
        Part("Stripe", 14, 52, 248, 14, new Color(1, 1, 1, 0.3f), 7);
        Part("Cab", 286, 30, 122, 94, Ui.SecondaryButtonColor, 14);
        Part("Window", 340, 42, 56, 38, new Color(0.85f, 0.93f, 1f, 0.9f), 7);
        Part("Chassis", 0, 120, 410, 16, new Color(0.07f, 0.08f, 0.1f), 5);
        float[] wheels = { 30, 170, 318 };
        foreach (var x in wheels)
        {
            Part("Wheel", x, 124, 62, 62, new Color(0.07f, 0.08f, 0.1f), 31);
            Part("Hub", x + 20, 144, 22, 22, new Color(0.7f, 0.72f, 0.76f), 11);
        }
    }

    private static GameObject LoadingPanel(GameObject canvas)
    {
        var panel = Ui.Group(canvas, "loadingPanelForSpalash");
        var card = Ui.Panel(panel, "Card", new Color(0.03f, 0.05f, 0.09f, 0.78f), new Vector2(720, 150), new Vector2(0.5f, 0), new Vector2(0, 272), 20);
        card.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(card, "Loading", "Loading...", 30, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 40), color: Ui.Accent);
        var track = Ui.Panel(card, "Track", new Color(1, 1, 1, 0.15f), new Vector2(560, 14), new Vector2(0.5f, 0), new Vector2(0, 62), 7);
        var fill = Ui.Panel(track, "Fill", Ui.ButtonColor, new Vector2(0, 14), new Vector2(0, 0.5f), Vector2.Zero, 7);
        var bar = panel.AddComponent<LoadingBar>();
        bar.bar = fill.GetComponent<RectTransform>();
        bar.fullWidth = 560f;
        bar.seconds = 5f;
        var tip = Ui.Label(card, "Tip", "", 22, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(680, 50), color: new Color(0.85f, 0.88f, 0.95f));
        var typing = panel.AddComponent<Auto_Typing>();
        typing.S = new List<string> { TipFor(canvas.Engine.Settings) };
        typing.text1 = tip;
        return panel;
    }

    private static GameObject PrivacyPanel(GameObject canvas, splash gate, string policyUrl)
    {
        var dialog = Ui.Dialog(canvas, "privacypolicy", "Privacy Policy",
            "Welcome to Cargo Haul! Before you start, please read our privacy policy. It explains what the game and its " +
            "advertising partner collect, why, and how you choose whether the adverts you see are personalised.",
            new Vector2(800, 470));
        var panel = dialog.Root;
        var card = dialog.Card;
        // Opaque, so the title behind does not show through the text.
        card.GetComponent<Image>()!.Color = Ui.PanelColor.WithAlpha(1f);
        panel.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.6f);
        dialog.Body!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(720, 150);
        Ui.Button(card, "PolicyLink", new ButtonOptions
        {
            Text = "Read the privacy policy", Size = new Vector2(420, 56), Color = Ui.SecondaryButtonColor, FontSize = 24,
            Anchor = new Vector2(0.5f, 0), Offset = new Vector2(0, 262), OnClick = () => gate.OpenURl(policyUrl),
        });
        // The choice at the foot of the card: options on the left, accept on the right.
        var choice = new ButtonOptions { Size = new Vector2(300, 70) };
        Ui.Button(card, "PrivacyOptions", choice with
        {
            Text = "Privacy options", Color = new Color(0.34f, 0.4f, 0.52f), FontSize = 26, Anchor = new Vector2(0, 1), Offset = new Vector2(40, -34), OnClick = gate.UMP,
        });
        Ui.Button(card, "Accept", choice with
        {
            Text = "Accept", FontSize = 30, Anchor = new Vector2(1, 1), Offset = new Vector2(-40, -34), OnClick = gate.Accept, IsDefault = true,
        });
        panel.SetActive(false);
        return panel;
    }
}
