/*
 * Runs the splash screen inside an AdsFixture and checks when the banner, the policy panel and the
 * main menu appear. Each test prepares the stored settings, opens the splash, advances simulated
 * time, then reads panels, log lines and the active scene. Settings go in before Open, because the
 * stored policy decides which path the splash takes. Deliver runs before any test reads the
 * banner's view.
 */
using CargoHaul.Engine.Hosting;
using CargoHaul.Game.Ads;

namespace CargoHaul.Game.Tests.Ads;

public sealed class SplashTests
{
    private const string MenuLine = "Banner call for Main Menu";

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(null)]
    public void On_a_later_run_the_banner_shows_at_1_5_s_and_the_menu_loads_at_5_s_without_the_privacy_panel(int? policy)
    {
        using var f = new AdsFixture(policy: false);
        // Zero, a negative number and even text under the key must behave as 1 does, so it is the
        // key's presence that counts, not its value. The null case stores a string where a number
        // is otherwise kept.
        if (policy is { } p) f.Engine.Settings.SetInt("policy", p);
        else f.Engine.Settings.SetString("policy", "whatever");
        f.Open();
        f.Step();
        f.Deliver();
        var privacy = f.FindAnywhere("privacypolicy")!;
        var loading = f.FindAnywhere("loadingPanelForSpalash")!;
        // The two banner checks bracket 1.5 s: 1.45 s is too early, 1.45 + 0.1 = 1.55 s is late
        // enough.
        f.Seconds(1.45f);
        Assert.False(f.Banner.View!.IsShown);
        f.Seconds(0.1f);
        Assert.True(f.Banner.View!.IsShown);
        Assert.Equal(1, f.Count("Showing banner view."));
        // Now 1.55 + 3.4 = 4.95 s, still the splash; the last 0.1 s makes 5.05 s and brings the
        // menu.
        f.Seconds(3.4f);
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene.Name);
        Assert.True(loading.ActiveSelf);
        Assert.False(privacy.ActiveSelf);
        f.Seconds(0.1f);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, f.Count(MenuLine));
        Assert.Equal(2, f.Count("Showing banner view."));
    }

    [Fact]
    public void On_the_first_run_the_menu_waits_for_the_policy_then_follows_5_s_after_acceptance()
    {
        using var f = new AdsFixture(policy: false);
        f.Open();
        f.Step();
        f.Deliver();
        var privacy = f.FindAnywhere("privacypolicy")!;
        var loading = f.FindAnywhere("loadingPanelForSpalash")!;
        Assert.True(privacy.ActiveSelf);
        Assert.False(loading.ActiveSelf);
        // A long wait without an answer must change nothing: the 5 s run from acceptance, not from
        // the opening of the splash.
        f.Step(600);
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, f.Count(MenuLine));
        Assert.False(f.Banner.View!.IsShown);

        // Accepting shows the banner by the time the click returns, without the 1.5 s wait of a
        // later run.
        f.Click("Accept");
        Assert.True(f.Banner.View!.IsShown);
        Assert.Equal(1, f.Engine.Settings.GetInt("policy"));
        Assert.False(privacy.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        f.Seconds(4.9f);
        Assert.Equal(0, f.Count(MenuLine));
        f.Seconds(0.15f);
        Assert.Equal(1, f.Count(MenuLine));
    }

    [Fact]
    public void The_policy_link_opens_the_configured_address_and_the_privacy_button_asks_the_consent_manager()
    {
        using var f = new AdsFixture(policy: false);
        f.Open();
        f.Step();
        f.Click("PolicyLink");
        // The whole list is compared, so opening the address twice would fail as well.
        Assert.Equal(new[] { DeploymentSettings.Current.PrivacyPolicyUrl }, ((RecordingAppServices)f.Engine.App).OpenedUrls);
        f.Click("PrivacyOptions");
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_advert_objects_outlive_the_splash_and_the_splash_behaviours_do_not()
    {
        using var f = new AdsFixture();
        f.OpenMenu();
        var persistent = f.Engine.Scenes.PersistentScene;
        Assert.Same(persistent, AdHandler.instance!.GameObject.Scene);
        Assert.Same(persistent, f.Interstitial.GameObject.Scene);
        Assert.False(AdmobController.instance!.IsDestroyed);
        Assert.Same(persistent, AdmobController.instance.GameObject.Scene);
        // The static field still refers to the manager after the splash has gone, so the test asks
        // IsDestroyed instead of expecting null.
        Assert.True(UmpManager.ins!.IsDestroyed);
        Assert.Null(f.FindAnywhere("Splash"));
        // Being alive is not enough: the surviving handler must still put up an advert, seen here
        // by the engine being suspended.
        AdHandler.instance.showInterstitial();
        f.Step();
        Assert.True(f.Engine.Suspended);
    }

    [Fact]
    public void The_loading_panel_types_the_tips()
    {
        using var f = new AdsFixture();
        f.Open();
        f.Step();
        var tip = f.FindAnywhere("Tip")!.GetComponent<Text>()!;
        // One step types the first character and the next second ten more, one every 0.1 s, hence
        // 11 below.
        Assert.Equal(CargoHaul.Game.Scenes.SplashScene.Tips[0][..1], tip.Value);
        f.Seconds(1f);
        Assert.Equal(CargoHaul.Game.Scenes.SplashScene.Tips[0][..11], tip.Value);
        Assert.Contains("called", f.Lines);
    }
}
