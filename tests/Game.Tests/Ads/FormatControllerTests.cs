/*
 * Checks the banner, interstitial and rewarded controllers behind the AdHandler facade, from
 * loading through showing, closing and failing to the payment of a reward. Show calls go through
 * the facade, Deliver brings the network's events on a worker thread, and Step lets frames apply
 * what must happen on the main thread. Results are read from the log, the engine's suspended
 * state, the held advert objects and the cash total. Interstitial and rewarded adverts share the
 * same life cycle, so several theories run once for each, choosing the call and the log text by
 * format name.
 */
using CargoHaul.Game.Ads;
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

public sealed class FormatControllerTests
{
    /// <summary>
    /// Any name but "interstitial" shows the rewarded advert, so a mistyped row would test the
    /// wrong format without failing here.
    /// </summary>
    private static void Show(string format)
    {
        if (format == "interstitial") AdHandler.instance!.showInterstitial();
        else AdHandler.instance!.showreward();
    }

    /// <summary>
    /// Gives the word that begins the format's log lines; its lower-case form appears inside them.
    /// </summary>
    private static string Prefix(string format) => format == "interstitial" ? "Interstitial" : "Rewarded";

    [Fact]
    public void The_log_holds_the_advert_lines_in_their_order_and_the_banner_view_is_made_on_the_main_thread()
    {
        using var f = new AdsFixture();
        f.Open();
        f.Step();
        // These lines are there before anything is delivered, so they were written by the game's
        // own frames. That is what puts the creation of the banner view on the main thread.
        f.AssertInOrder("Loading interstitial ad.", "Creating banner view.", "Banner view created.", "Loading banner ad.", "Loading rewarded ad.");
        f.Deliver();
        f.AssertInOrder("Initialization complete.", "Requesting Interstitial ad.", "Requesting Rewarded ad.", "Loading the rewarded ad.");
        f.AssertInOrder("Interstitial ad loaded with response : { ResponseId: ", "Banner view loaded an ad with response : { ResponseId: ",
            "Rewarded ad loaded with response : { ResponseId: ");
        // The self-contained controller's banner waits for the game's thread.
        Assert.Equal(0, f.Count("Requesting Banner ad."));
        f.Step();
        Assert.Equal(1, f.Count("Requesting Banner ad."));
        f.Deliver();
        // One banner belongs to the facade and one to the self-contained controller.
        Assert.Equal(2, f.CountStarting("Banner view loaded an ad with response : "));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void Closing_an_advert_writes_both_close_lines_and_loads_the_next_at_once(string format)
    {
        using var f = new AdsFixture();
        f.Open();
        f.Step();
        f.Deliver();
        // Kept to prove below that the advert after closing is a new object.
        var first = format == "interstitial" ? (object?)f.Interstitial.Advert : f.Rewarded.Advert;
        Show(format);
        f.Step();
        Assert.True(f.Engine.Suspended);
        f.Click("House advert", "Close");
        Assert.False(f.Engine.Suspended);
        f.Deliver();
        var p = Prefix(format);
        var lower = p.ToLowerInvariant();
        // The two close lines differ only in "ad" and "Ad". The comparison is ordinal and each
        // match uses up its line, so both must be present. The order also shows that the old
        // advert is destroyed before the next is loaded.
        f.AssertInOrder($"Showing {lower} ad.", $"{p} ad full screen content opened.", $"{p} ad recorded an impression.",
            $"{p} ad paid ", $"{p} ad full screen content closed.", $"{p} Ad full screen content closed.",
            $"Destroying {lower} ad.", $"Loading {lower} ad.", $"{p} ad loaded with response : ");
        // One load at the start and one after closing.
        Assert.Equal(2, f.Count($"Loading {lower} ad."));
        var next = format == "interstitial" ? (object?)f.Interstitial.Advert : f.Rewarded.Advert;
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        // Shows again, because a held advert need not be one that can still open.
        Show(format);
        f.Step();
        Assert.True(f.Engine.Suspended);
    }

    [Theory]
    [InlineData("interstitial", AdFormat.Interstitial)]
    [InlineData("rewarded", AdFormat.Rewarded)]
    public void A_failure_to_open_writes_the_error_line_twice_then_loads_the_next(string format, AdFormat kind)
    {
        using var f = new AdsFixture(AdsFixture.QuickNetwork with { FailingOpens = new HashSet<AdFormat> { kind } });
        f.Open();
        f.Step();
        f.Deliver();
        Show(format);
        f.Step();
        Assert.False(f.Engine.Suspended);
        f.Deliver();
        var p = Prefix(format);
        var lower = p.ToLowerInvariant();
        var failLine = $"{p} ad failed to open full screen content with error : Code: {AdvertError.OpenFailed}";
        // The same failure is reported on two lines, and a change that logs it once breaks this
        // count.
        Assert.Equal(2, f.Errors.Count(e => e.StartsWith(failLine, StringComparison.Ordinal)));
        // Naming the line twice requires two separate entries, both before the old advert is
        // destroyed.
        f.AssertInOrder($"Showing {lower} ad.", failLine, failLine, $"Destroying {lower} ad.", $"Loading {lower} ad.", $"{p} ad loaded with response : ");
    }

    [Theory]
    [InlineData("interstitial", AdFormat.Interstitial)]
    [InlineData("rewarded", AdFormat.Rewarded)]
    public void A_failed_load_is_not_retried_and_every_later_show_is_not_ready(string format, AdFormat kind)
    {
        using var f = new AdsFixture(AdsFixture.QuickNetwork with { FailingLoads = new HashSet<AdFormat> { kind } });
        f.Open();
        f.Step();
        f.Deliver();
        // 600 frames are 10 s of play, time enough for a retry on a timer to appear.
        f.Step(600);
        f.Deliver();
        var p = Prefix(format);
        var lower = p.ToLowerInvariant();
        Assert.Equal(1, f.Count($"Loading {lower} ad."));
        Assert.Contains($"{p} ad failed to load an ad with error : Code: 3, Domain: house-network, Message: No fill.", f.Errors);
        for (int i = 0; i < 3; i++) Show(format);
        f.Step();
        // Each of the three shows writes its own error, and none of them starts a load, as the
        // count below confirms.
        Assert.Equal(3, f.Errors.Count(e => e == $"{p} ad is not ready yet."));
        Assert.False(f.Engine.Suspended);
        Assert.Equal(1, f.Count($"Loading {lower} ad."));
    }

    [Fact]
    public void A_reward_asked_for_before_the_load_answered_is_not_ready_and_a_later_one_shows()
    {
        using var f = new AdsFixture();
        f.Open();
        f.Step();
        // Asked before the first delivery, so the load is still unanswered. The early request is
        // not remembered: the later call is what opens the advert.
        AdHandler.instance!.showreward();
        Assert.Contains("Rewarded ad is not ready yet.", f.Errors);
        f.Deliver();
        AdHandler.instance.showreward();
        f.Step();
        Assert.Contains("Showing rewarded ad.", f.Lines);
        Assert.True(f.Engine.Suspended);
    }

    /// <summary>
    /// Rewards of 0, 7, 10 and 1000 all pay 250, so the amount the network reports affects the log
    /// line and not the payment. Both the facade and the self-contained controller lead to the same
    /// store.
    /// </summary>
    [Theory]
    [InlineData("facade", 10.0)]
    [InlineData("facade", 0.0)]
    [InlineData("facade", 1000.0)]
    [InlineData("controller", 7.0)]
    public void A_reward_earned_in_the_menu_pays_exactly_250_once_on_the_main_thread_after_the_video(string path, double reported)
    {
        using var f = new AdsFixture(AdsFixture.QuickNetwork with { RewardAmount = reported });
        f.OpenMenu();
        int before = f.Cash;
        if (path == "facade") AdHandler.instance!.showreward();
        else AdmobController.instance!.ShowRewardedAd();
        f.Step();
        Assert.True(f.Engine.Suspended);
        // Runs past the 1 s video so that the reward is earned before the advert is closed.
        f.Seconds(1.1f);
        f.Deliver();
        string line = path == "facade"
            ? $"Rewarded ad granted a reward: {reported} coins"
            : $"Rewarded ad rewarded the user. Type: coins, amount: {reported}.";
        Assert.Contains(line, f.Lines);
        // The game is still held behind the advert: nothing is paid until its frames run again.
        Assert.Equal(before, f.Cash);
        f.Click("House advert", "Close");
        f.Step();
        Assert.Equal(before + 250, f.Cash);
        // The store keeps its own total beside the saved one, and the two must agree after the
        // payment.
        Assert.Equal(before + 250, f.Store!._TotalCash);
        f.Deliver();
        // Two more seconds of frames between two deliveries would expose a second payment.
        f.Step(120);
        f.Deliver();
        Assert.Equal(before + 250, f.Cash);
    }

    [Fact]
    public void A_reward_earned_outside_the_menu_pays_nothing()
    {
        using var f = new AdsFixture();
        f.OpenMenu();
        int before = f.Cash;
        f.Engine.Scenes.LoadScene(2);
        f.Step();
        // The store's static reference is still set after leaving the menu, so a null check on it
        // would not tell whether the menu is open.
        Assert.NotNull(StoreManager.instance);
        AdHandler.instance!.showreward();
        f.Step();
        f.Seconds(1.1f);
        f.Deliver();
        f.Click("House advert", "Close");
        f.Step(3);
        Assert.Contains("Rewarded ad granted a reward: 10 coins", f.Lines);
        Assert.Equal(before, f.Cash);
    }

    [Fact]
    public void Skipping_the_video_pays_nothing_and_the_next_video_loads()
    {
        using var f = new AdsFixture();
        f.OpenMenu();
        int before = f.Cash;
        AdHandler.instance!.showreward();
        f.Step();
        // Closed after a few frames, well short of the 1 s the video needs to earn its reward.
        f.Click("House advert", "Close");
        f.Deliver();
        f.Step(3);
        Assert.Equal(before, f.Cash);
        Assert.Equal(2, f.Count("Loading rewarded ad."));
    }

    [Fact]
    public void Hiding_and_showing_the_banner_reuses_the_one_view()
    {
        using var f = new AdsFixture();
        f.OpenMenu();
        var view = f.Banner.View!;
        Assert.True(view.IsShown);
        AdHandler.instance!.hidebanner();
        f.Step();
        Assert.False(view.IsShown);
        AdHandler.instance.showbanner();
        f.Step();
        Assert.Same(view, f.Banner.View);
        Assert.True(view.IsShown);
        // Counts views made by the facade's controller since the splash, so showing again must not
        // create another.
        Assert.Equal(1, f.Count("Creating banner view."));
        f.AssertInOrder("Showing banner view.", "Hiding banner view.", "Showing banner view.");
    }

    [Fact]
    public void The_loaded_indicator_follows_the_advert_and_is_switched_on_the_main_thread()
    {
        using var f = new AdsFixture();
        f.Open();
        var status = new GameObject(f.Engine, "Ready badge");
        status.SetActive(false);
        // Attached before the load is answered, so the answer finds an indicator to switch.
        f.Interstitial.AdLoadedStatus = status;
        f.Step();
        f.Deliver();
        // The load has been answered on the worker thread, yet the object stays off until a frame
        // runs.
        Assert.False(status.ActiveSelf);
        f.Step();
        Assert.True(status.ActiveSelf);
        AdHandler.instance!.showInterstitial();
        // No frame runs between, so the show call itself switches the indicator off.
        Assert.False(status.ActiveSelf);
    }
}
