/*
 * Drives the self-contained AdmobController through AdsFixture and judges it by log lines, by its
 * own properties and by whether the engine is suspended, which is how a full-screen advert shows.
 * A request or show call is made on the test's thread, Deliver then runs the network's answers on
 * a worker thread, and Step lets the game's frames act on them. The order of Deliver and Step is
 * therefore part of what each test checks, and swapping or merging them changes its meaning. The
 * controller is reached through a static instance, so each test disposes its fixture to reset the
 * statics.
 */
using CargoHaul.Game.Ads;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

public sealed class AdmobControllerTests
{
    /// <summary>
    /// Passing null keeps the fixture's quick network. OpenReady delivers twice with a frame
    /// between, so the requests made in that frame are answered too.
    /// </summary>
    private static AdsFixture Ready(AdNetworkSettings? network = null) => new AdsFixture(network).OpenReady();

    [Fact]
    public void An_app_open_advert_older_than_4_hours_is_not_shown()
    {
        using var f = Ready();
        var selfContained = AdmobController.instance!;
        var clock = new ManualClock();
        // The clock is replaced before the request, because the expiry is worked out from it when
        // the load answers.
        selfContained.Clock = clock;
        Assert.False(selfContained.IsAppOpenAdAvailable);
        selfContained.RequestAndLoadAppOpenAd();
        f.Deliver();
        f.AssertInOrder("Requesting App Open ad.", "Loading the app open ad.", "App open ad loaded with response : ");
        Assert.Equal(clock.Now.DateTime + TimeSpan.FromHours(4), selfContained.appOpenExpireTime);
        // Checks both sides of the limit: at 3:59:59 the advert is available, at exactly 4:00:00
        // it is not.
        clock.Now += TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1);
        Assert.True(selfContained.IsAppOpenAdAvailable);
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.False(selfContained.IsAppOpenAdAvailable);
        // Showing a stale advert must do nothing, and the frame gives it the chance to open if it
        // wrongly did.
        selfContained.ShowAppOpenAd();
        f.Step();
        Assert.False(f.Engine.Suspended);
    }

    [Fact]
    public void After_one_app_open_advert_no_other_is_available_for_the_rest_of_the_run()
    {
        using var f = Ready();
        var selfContained = AdmobController.instance!;
        selfContained.RequestAndLoadAppOpenAd();
        f.Deliver();
        selfContained.ShowAppOpenAd();
        f.Step();
        Assert.True(f.Engine.Suspended);
        Assert.False(selfContained.IsAppOpenAdAvailable);
        f.Click("House advert", "Continue");
        f.Deliver();
        Assert.Contains("App open ad full screen content closed.", f.Lines);
        selfContained.RequestAndLoadAppOpenAd();
        f.Deliver();
        // The second load did succeed, so the advert is unavailable because one was already shown
        // and not because none was loaded.
        Assert.Equal(2, f.CountStarting("App open ad loaded with response : "));
        Assert.False(selfContained.IsAppOpenAdAvailable);
        selfContained.ShowAppOpenAd();
        f.Step();
        Assert.False(f.Engine.Suspended);
    }

    [Fact]
    public void ShowBanner_with_no_view_held_creates_loads_and_shows_one()
    {
        using var f = new AdsFixture(AdsFixture.QuickNetwork with { LatencyMs = 100 });
        f.Open();
        // Asked before the controller's first frame, so its own banner request after initialising comes later.
        var selfContained = f.Engine.FindObjectOfType<AdmobController>()!;
        // With 100 ms latency this load falls due at 60 + 40 = 100 ms. Initialisation begins in
        // the frame run at 60 ms, so its answer is not due until 160 ms and the banner seen below
        // must come from this call.
        selfContained.ShowBanner();
        Assert.Equal(1, f.Count("Requesting Banner ad."));
        f.DeliverFor(TimeSpan.FromMilliseconds(60));
        f.Step();
        f.DeliverFor(TimeSpan.FromMilliseconds(40));
        Assert.DoesNotContain("Initialization complete.", f.Lines);
        Assert.Contains(f.Lines, l => l.StartsWith("Banner view loaded an ad with response : ", StringComparison.Ordinal));
        f.Step();
        Assert.Contains(f.Engine.Scenes.PersistentScene.RootObjects, r => r.Name == "House banner" && r.ActiveInHierarchy);
    }

    [Fact]
    public void ShowInterstitialAd_shows_and_at_once_requests_the_next_or_says_it_is_not_ready()
    {
        using var f = new AdsFixture();
        f.Open();
        f.Step();
        var selfContained = AdmobController.instance!;
        // No answer has been delivered yet, so there is no loaded advert to show.
        selfContained.ShowInterstitialAd();
        Assert.Contains("Interstitial ad is not ready yet.", f.Lines);
        f.Deliver();
        // Start-up has already made requests of its own, so the test compares against this count
        // and not against a fixed number.
        int requests = f.Count("Requesting Interstitial ad.");
        selfContained.ShowInterstitialAd();
        // Checked before any frame or delivery, which proves the request is made inside the show
        // call itself.
        Assert.Equal(requests + 1, f.Count("Requesting Interstitial ad."));
        f.Step();
        Assert.True(f.Engine.Suspended);
        // The advert on screen was destroyed by the new request; the player still closes it.
        f.Click("House advert", "Close");
        f.Deliver();
        Assert.False(f.Engine.Suspended);
        // Count matches the whole line, and the facade's advert was not shown, so the single line
        // comes from the replaced advert.
        Assert.Equal(1, f.Count("Interstitial ad full screen content closed."));
        // Two at the start (the facade's and this controller's), one more after the show.
        Assert.Equal(3, f.CountStarting("Interstitial ad loaded with response : "));
    }

    [Fact]
    public void A_rewarded_interstitial_loads_the_next_when_it_opens_and_logs_its_reward()
    {
        using var f = Ready(AdsFixture.QuickNetwork with { RewardedInterstitialVideoSeconds = 1 });
        var selfContained = AdmobController.instance!;
        // Nothing has been requested yet, so this show must leave the game running.
        selfContained.ShowRewardedInterstitialAd();
        f.Step();
        Assert.False(f.Engine.Suspended);
        selfContained.RequestAndLoadRewardedInterstitialAd();
        f.Deliver();
        selfContained.ShowRewardedInterstitialAd();
        f.Step();
        // Delivers the opened event, whose handler requests the next advert, and that advert's
        // load answer as well.
        f.Deliver();
        f.AssertInOrder("Requesting Rewarded Interstitial ad.", "Loading the rewarded interstitial ad.", "Rewarded interstitial ad loaded with response : ",
            "Rewarded interstitial ad full screen content opened.", "Requesting Rewarded Interstitial ad.", "Rewarded interstitial ad loaded with response : ");
        // 1.1 s is 66 frames, just past the end of the 1 s video.
        f.Seconds(1.1f);
        f.Deliver();
        Assert.Contains("Rewarded interstitial ad rewarded the user. Type: coins, amount: 10.", f.Lines);
    }

    [Fact]
    public void A_reward_video_action_runs_once_on_the_main_thread_while_the_video_is_still_up()
    {
        using var f = Ready();
        var selfContained = AdmobController.instance!;
        int runs = 0, thread = 0;
        selfContained.ShowRewardVideo(() =>
        {
            runs++;
            thread = Environment.CurrentManagedThreadId;
        });
        f.Step();
        f.Seconds(1.1f);
        // The reward arrives on the worker thread, where the action must not run; it waits for the
        // next frame.
        f.Deliver();
        Assert.Contains("Rewarded ad rewarded the user. Type: coins, amount: 10.", f.Lines);
        Assert.Equal(0, runs);
        f.Step();
        // Still suspended with the action already run: this path does not wait for the advert to
        // be closed, unlike the store's payment for a rewarded advert.
        Assert.True(f.Engine.Suspended);
        Assert.Equal(1, runs);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        f.Click("House advert", "Close");
        // Ten more frames would repeat the action if the pending flag were still raised.
        f.Step(10);
        Assert.Equal(1, runs);
        Assert.False(selfContained.isUpdate);
    }

    [Fact]
    public void The_ad_inspector_opens_over_the_game_once_the_network_is_ready()
    {
        using var f = new AdsFixture();
        f.Open();
        f.Step();
        var selfContained = AdmobController.instance!;
        // Asked before the network's initialisation has been answered, so it fails with code 20.
        // The delivery below brings that answer, and the second attempt succeeds.
        selfContained.OpenAdInspector();
        f.Step();
        f.Deliver();
        Assert.Contains(f.Lines, l => l.StartsWith("ad Inspector failed to open with error: Code: 20", StringComparison.Ordinal));
        Assert.False(f.Engine.Suspended);
        f.Step();
        selfContained.OpenAdInspector();
        f.Step();
        f.Deliver();
        f.AssertInOrder("Open ad Inspector.", "ad Inspector failed", "Open ad Inspector.", "Ad Inspector opened successfully.");
        Assert.True(f.Engine.Suspended);
        f.Click("House advert", "Close");
        Assert.False(f.Engine.Suspended);
    }
}
