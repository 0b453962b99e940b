/*
 * Starts the splash scene in a real window once per screen name, brings up that screen, and
 * compares the last picture with a stored one. Settings are put in place before the scene loads; a
 * frame-end callback then asks once for the advert, inspector or share sheet, and notes the time.
 * The window's stop condition reads that time to let the screen settle before the picture is
 * taken. Static state is changed on the way, so it is reset at the end of each case.
 */
using CargoHaul.Engine.Raylib;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Consent;
using CargoHaul.Kits.Share;

namespace CargoHaul.Window.Tests;

/// <summary>
/// The splash, the privacy panel, the consent form, the adverts, the inspector and the share sheet in a real window,
/// each compared with its reference picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdScreensInAWindow : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-ad-screens-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing directory is an IOException too, so a test that ended before creating it still
        // cleans up quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each name picks the settings, the request, the stop condition and the reference picture
    /// "ads-" + name. A new name without a request or a stop condition of its own would fall to the
    /// default condition, which never holds while nothing was asked for.
    /// </summary>
    public static TheoryData<string> Screens => new() { "splash", "privacy", "consent", "interstitial", "rewarded", "inspector", "share" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen(string name)
    {
        Display.Require();
        Directory.CreateDirectory(_dir);
        try
        {
            var engine = new GameEngine();
            // Process-wide, and set before the scene loads. Only the consent case is placed inside
            // the European Economic Area.
            DeploymentSettings.Current = new DeploymentSettings
            {
                AdNetwork = new DeploymentSettings().AdNetwork with { LatencyMs = 150, InterstitialCap = null },
                ConsentService = new ConsentSettings
                {
                    LatencyMs = 100,
                    Region = name == "consent" ? ConsentRegion.EuropeanEconomicArea : ConsentRegion.OutsideEuropeanEconomicArea,
                },
            };
            if (name is not ("privacy" or "consent")) engine.Settings.SetInt("policy", 1);
            engine.Scenes.Register(SplashScene.BuildIndex, SplashScene.Name, SplashScene.Build);
            // Has an empty build action, so going on to this scene adds no objects to the picture.
            engine.Scenes.Register(1, "MainMenu", _ => { });
            engine.Scenes.LoadScene(SplashScene.BuildIndex);
            double shownAt = -1;
            bool asked = false;
            engine.FrameEnded += () =>
            {
                double t = engine.Time.UnscaledSeconds;
                if (asked || t < 1.2) return;
                var handler = AdHandler.instance;
                switch (name)
                {
                    // The guard waits for a loaded advert: until there is one no case matches,
                    // nothing is marked as asked, and the next frame tries again.
                    case "interstitial" when ((InterstitialAdController)handler!.InterstitialAd!).Advert != null:
                        handler.showInterstitial();
                        asked = true;
                        break;
                    case "rewarded" when ((RewardedAdController)handler!.RewardedAd!).Advert != null:
                        handler.showreward();
                        asked = true;
                        break;
                    case "inspector" when AdmobController.instance is { } selfContained && t > 1.6:
                        selfContained.OpenAdInspector();
                        asked = true;
                        break;
                    case "share" when t > 1.6:
                        var share = new GameObject(engine, "Share").AddComponent<CargoHaul.Game.Menu.SocialMedia_Sharing>();
                        share.ShareOnAllAppsInstalled();
                        asked = true;
                        break;
                }
                if (asked) shownAt = t;
            };
            var path = Path.Combine(_dir, name + ".png");
            var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = path, VSync = false, Audio = false, FixedFrameSeconds = 1f / 60f, IgnorePointer = true });
            // Splash, privacy and consent come up without a request and stop by engine time. The
            // others count from the request: 4 s for the rewarded advert, 1.2 s for the rest.
            host.Run(5000, () => name switch
            {
                "splash" => engine.Time.UnscaledSeconds > 2.6,
                "privacy" => engine.Time.UnscaledSeconds > 1.5,
                "consent" => ConsentService.Of(engine).IsFormShowing && engine.Time.UnscaledSeconds > 1.5,
                "rewarded" => shownAt >= 0 && engine.Time.UnscaledSeconds > shownAt + 4,
                _ => shownAt >= 0 && engine.Time.UnscaledSeconds > shownAt + 1.2,
            });
            if (name == "share") Assert.True(ShareSheet.Of(engine).IsShowing);
            ReferenceImages.AssertMatches(path, "ads-" + name);
        }
        finally
        {
            // Runs after a failed comparison as well, so that one case's settings do not reach the
            // next.
            AppStatics.Reset();
        }
    }
}
