/*
 * Plays adverts, consent forms and the splash through the running game and checks what the player
 * sees and is paid and what the log says. Most tests use AdsFixture, one MenuFixture; Step and
 * Seconds move the game on, and Deliver is called where a test needs the outcome of a load, a
 * reward or a closed advert. AdHandler is the usual way to ask for an advert, while
 * AdmobController is called directly where a test needs its own reward or request. Adverts and
 * forms appear as objects in the persistent scene and are found there by name.
 */
using CargoHaul.Game.Ads;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.Tests.Menu;
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>Video rewards as the player sees and gets them, interstitial pacing, consent-aware requests, privacy options and the splash tips.</summary>
public sealed class AdRewardAndPacingTests
{
    /// <summary>
    /// Takes the last match because more than one "House advert" may be in the persistent scene,
    /// and the newest is the one on screen.
    /// </summary>
    private static string Status(AdsFixture f) =>
        f.Engine.Scenes.PersistentScene.RootObjects.Last(r => r.Name == "House advert").FindDescendant("Status")!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_menu_video_says_250_cash_and_pays_it_once_while_the_video_is_still_on_screen()
    {
        using var f = new AdsFixture().OpenMenu();
        int before = f.Cash;
        AdHandler.instance!.showreward();
        f.Step();
        Assert.True(f.Engine.Suspended);
        Assert.Equal("Reward in 1 s: 250 cash (skip and it is not paid)", Status(f));
        // Just longer than the one-second countdown, so the reward is due but the video is still
        // open.
        f.Seconds(1.1f);
        f.Deliver();
        f.Step();
        // The player has not closed the video yet, and could quit the game here: the cash is already theirs.
        Assert.True(f.Engine.Suspended);
        Assert.Equal(before + 250, f.Cash);
        Assert.Equal("Reward earned: 250 cash", Status(f));
        f.Click("House advert", "Close");
        f.Deliver();
        f.Step(10);
        // Closing the video must not pay a second time. The 10 coins in the log are the advert's
        // own reward; the 250 cash is what the game pays for it.
        Assert.Equal(before + 250, f.Cash);
        Assert.Contains("Rewarded ad granted a reward: 10 coins", f.Lines);
    }

    [Theory]
    [InlineData("loaded", true)]
    [InlineData("load failed", false)]
    [InlineData("next one loading", false)]
    [InlineData("next one loaded", true)]
    public void A_cash_video_button_can_be_pressed_only_while_a_video_is_ready_to_show(string state, bool pressable)
    {
        var network = AdsFixture.QuickNetwork;
        // The with expression makes a changed copy, so QuickNetwork stays as it is for the other
        // tests.
        if (state == "load failed") network = network with { FailingLoads = new HashSet<AdFormat> { AdFormat.Rewarded } };
        using var f = new AdsFixture(network).OpenMenu();
        // Both "next one" states use up the first video, then differ in one call: without Deliver
        // the following load is still open and the button stays off.
        if (state.StartsWith("next one", StringComparison.Ordinal))
        {
            AdHandler.instance!.showreward();
            f.Step();
            f.Click("House advert", "Close");
            f.Step();
            if (state == "next one loaded") f.Deliver();
        }
        var button = new GameObject(f.Engine, "FreeCash").AddComponent<Button>();
        button.GameObject.AddComponent<VideoOfferButton>();
        f.Step(2);
        Assert.Equal(pressable, button.Interactable);
    }

    [Fact]
    public void A_video_names_what_the_game_pays_where_it_is_shown()
    {
        using var f = new AdsFixture().OpenMenu();
        f.Engine.Scenes.LoadScene(2);
        f.Step(2);
        // Outside the menu the facade's video pays nothing, so it promises nothing.
        AdHandler.instance!.showreward();
        f.Step();
        Assert.Equal("Video ends in 1 s", Status(f));
        // The first video has to be closed and the next one loaded before another can be shown,
        // hence the two deliveries.
        f.Click("House advert", "Close");
        f.Deliver();
        f.Step();
        f.Deliver();
        int paid = 0;
        // The payout callback and the amount are separate arguments: the amount is what the status
        // line promises, the callback is what pays. A total of 300 also shows that it ran once.
        AdmobController.instance!.ShowRewardVideo(() => paid += 300, 300);
        f.Step();
        Assert.Equal("Reward in 1 s: 300 cash (skip and it is not paid)", Status(f));
        f.Seconds(1.1f);
        f.Deliver();
        f.Step();
        Assert.Equal(300, paid);
    }

    [Fact]
    public void A_failed_open_keeps_the_advert_that_is_loaded_and_ready()
    {
        using var f = new AdsFixture().OpenMenu();
        var ready = f.Rewarded.Advert!;
        AdHandler.instance!.showInterstitial();
        f.Step();
        Assert.True(f.Engine.Suspended);
        // Asked for while the interstitial is still on screen, so this open must fail. The
        // rewarded advert must survive it: same object, not destroyed, and able to show once the
        // screen is free.
        AdHandler.instance.showreward();
        f.Step();
        f.Deliver();
        Assert.Contains(f.Errors, l => l.StartsWith("Rewarded ad failed to open full screen content with error : Code: 13", StringComparison.Ordinal));
        Assert.Same(ready, f.Rewarded.Advert);
        Assert.Equal(0, f.Count("Destroying rewarded ad."));
        f.Click("House advert", "Close");
        f.Deliver();
        Assert.True(ready.CanShow());
        AdHandler.instance.showreward();
        f.Step();
        Assert.True(f.Engine.Suspended);
        Assert.True(ready.WasShown);
    }

    [Fact]
    public void Requests_are_non_personalised_until_the_player_answers_the_consent_form_and_the_log_says_which()
    {
        using var f = new AdsFixture(consent: new ConsentSettings { LatencyMs = 0, Region = ConsentRegion.EuropeanEconomicArea });
        f.Open();
        // No answer has been given yet, so the first requests of all three formats must go out
        // non-personalised.
        f.Step();
        Assert.Contains("Interstitial ad request: non-personalised (consent not known yet).", f.Lines);
        Assert.Contains("Banner view request: non-personalised (consent not known yet).", f.Lines);
        Assert.Contains("Rewarded ad request: non-personalised (consent not known yet).", f.Lines);
        f.Deliver();
        f.Step();
        f.Deliver();
        // Two wordings are matched because the formats do not log a finished load in the same
        // words.
        Assert.All(f.Lines.Where(l => l.Contains("loaded an ad with response", StringComparison.Ordinal) || l.Contains("loaded with response", StringComparison.Ordinal)),
            l => Assert.Contains("Personalised: no", l));
        f.Step();
        Assert.True(f.Showing("Consent form"));
        f.Click("Consent form", "Consent");
        f.Deliver();
        // This interstitial was requested before the player answered. Closing it leads to a new
        // request, the first that can carry the consent.
        AdHandler.instance!.showInterstitial();
        f.Step();
        f.Click("House advert", "Close");
        f.Deliver();
        Assert.Contains("Interstitial ad request: personalised (consent given).", f.Lines);
        Assert.Contains(f.Lines, l => l.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal) && l.Contains("Personalised: yes"));
    }

    [Fact]
    public void A_capped_interstitial_request_writes_one_line_and_the_game_carries_on_as_without_an_advert()
    {
        // Two time limits are set: nothing in the first 60 seconds, and 180 seconds between
        // adverts. The steps below lift one rule at a time, so each refusal logs the reason that
        // is left.
        using var f = new AdsFixture(AdsFixture.QuickNetwork with { InterstitialCap = InterstitialCap.Default with { MinSecondsBetween = 180, NoneInFirstSeconds = 60 } }).OpenMenu();
        AdHandler.instance!.showInterstitial();
        f.Step();
        Assert.False(f.Engine.Suspended);
        Assert.Equal(1, f.CountStarting("Interstitial ad request capped: no fill (none in the first 60 s of a run, "));
        // A capped request must not also be reported as an advert that is not ready, or one
        // refusal would write two lines.
        Assert.Equal(0, f.Count("Interstitial ad is not ready yet."));
        // Going to the controller directly meets the same cap, so the facade is not what enforces
        // it.
        AdmobController.instance!.ShowInterstitialAd();
        f.Step();
        Assert.False(f.Engine.Suspended);
        Assert.Equal(2, f.CountStarting("Interstitial ad request capped: no fill"));
        // The capped advert is kept: once the cap allows, it shows without another load.
        var held = f.Interstitial.Advert;
        f.Seconds(60);
        Assert.Same(held, f.Interstitial.Advert);
        // Nobody is sent through one on the way to their first level.
        AdHandler.instance.showInterstitial();
        f.Step();
        Assert.False(f.Engine.Suspended);
        Assert.Equal(1, f.Count("Interstitial ad request capped: no fill (none before the first level of a run)."));
        // The 60 seconds are over, so the missing first level was the last thing in the way.
        AdNetwork.Of(f.Engine).NotifyLevelStarted();
        AdHandler.instance.showInterstitial();
        f.Step();
        Assert.True(f.Engine.Suspended);
        f.Click("House advert", "Close");
        f.Deliver();
        // Between one level and the next there is only one.
        f.Seconds(200);
        AdHandler.instance.showInterstitial();
        f.Step();
        Assert.False(f.Engine.Suspended);
        Assert.Equal(1, f.Count("Interstitial ad request capped: no fill (one was shown since the last level began)."));
        // Loading this scene counts as a new level, with no NotifyLevelStarted call here, and
        // allows the next advert.
        f.Engine.Scenes.LoadScene(2);
        f.Step(2);
        AdHandler.instance.showInterstitial();
        f.Step();
        Assert.True(f.Engine.Suspended);
    }

    [Fact]
    public void The_settings_panel_shows_the_consent_form_again_and_keeps_the_new_choice()
    {
        using var f = new MenuFixture();
        KitRuntime.Of(f.Engine).Dispatcher = new ManualDispatcher();
        f.Open();
        f.Menu.OnClickSetting();
        f.Step();
        var button = f.Menu.SettingPanel!.FindDescendant("PrivacyOptions")!;
        Assert.Equal(PrivacyOptions.ButtonLabel, button.GetChild(0).GetComponent<Text>()!.Value);
        // Runs the whole round by real clicks: opens the form from the settings button, picks the
        // answer by its object name and checks that the form closed. Calling it twice shows that a
        // choice can be changed, from declined to consented.
        void Choose(string answer)
        {
            f.Input.Click(button.GetComponent<RectTransform>()!.GetRect().Center);
            f.Step(2);
            var form = f.Engine.Scenes.PersistentScene.RootObjects.Last(r => r.Name == "Consent form");
            Assert.True(form.ActiveInHierarchy);
            f.Input.Click(form.FindDescendant(answer)!.GetComponent<RectTransform>()!.GetRect().Center);
            f.Step(2);
            Assert.False(form.ActiveInHierarchy);
        }
        Choose("DoNotConsent");
        Assert.Equal(ConsentChoice.Declined, ConsentService.Of(f.Engine).Choice);
        Choose("Consent");
        Assert.Equal(ConsentChoice.Consented, ConsentService.Of(f.Engine).Choice);
        // The choice must reach the file on disk, not just the running service.
        Assert.Contains("consented", File.ReadAllText(Path.Combine(f.DataDir, "consent.json")));
        Assert.True(f.Menu.SettingPanel.ActiveInHierarchy);
    }

    public static TheoryData<int> TipIndexes => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(TipIndexes))]
    public void Each_splash_tip_is_typed_in_full_with_a_second_to_read_it_before_the_menu_opens(int index)
    {
        // Ties TipIndexes to the tips: with a fifth tip this fails until the indexes are extended.
        Assert.Equal(4, SplashScene.Tips.Length);
        using var f = new AdsFixture();
        // The stored "levels" number picks the tip, so setting it before the splash opens makes
        // the choice predictable.
        f.Engine.Settings.SetInt("levels", index);
        f.Open();
        var tip = f.FindAnywhere("Tip")!.GetComponent<Text>()!;
        // The three waits add up to 3.8, 4.9 and 5.1 seconds: the tip is complete at the first,
        // the splash is still there at the second, and the menu is open by the third.
        f.Seconds(3.8f);
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(SplashScene.Tips[index], tip.Value);
        f.Seconds(1.1f);
        Assert.Equal("Splash", f.Engine.Scenes.ActiveScene.Name);
        Assert.Contains("Outer loop terminated", f.Lines);
        f.Seconds(0.2f);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene.Name);
    }
}
