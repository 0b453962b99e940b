/*
 * Covers adverts that take the whole screen: interstitial, rewarded and app open. Showing one
 * suspends the engine and pauses the audio, and closing it puts both back. Record subscribes to an
 * advert's events, so it is called before Show in order to catch opened. KitRig then moves time
 * with Seconds or Step, presses buttons on the House advert canvas with Click, and brings out
 * pending callbacks with Deliver. The remaining tests cover refused shows, calls from other
 * threads, clicks and closing without a player.
 */
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Hosting;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Tests.Ads;

public sealed class FullScreenAdvertTests
{
    private static List<string> Record(FullScreenAdvert ad)
    {
        var events = new List<string>();
        void Add(string e)
        {
            // Events may come from a worker thread, so additions to the list are serialised.
            lock (events) events.Add(e);
        }
        ad.FullScreenOpened += () => Add("opened");
        ad.ImpressionRecorded += () => Add("impression");
        ad.Paid += v => Add($"paid {v.Value} {v.CurrencyCode}");
        ad.Clicked += () => Add("clicked");
        ad.FullScreenClosed += () => Add("closed");
        ad.FullScreenFailedToOpen += e => Add($"failed {e.Code}");
        return events;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_holds_the_game_and_its_audio_until_closed_and_puts_both_back_as_they_were(bool audioPausedBefore)
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 2 });
        // FrameCounter stands for the game's own behaviours: its update count has to freeze while
        // the advert is up and move again afterwards.
        var game = new GameObject(rig.Engine, "Game").AddComponent<FrameCounter>();
        var music = new GameObject(rig.Engine, "Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("music", new float[44100]);
        music.Loop = true;
        music.Play();
        // Set before the advert opens, since closing must restore this value. With true, an advert
        // that simply unpaused the audio on closing would fail.
        rig.Engine.Audio.Paused = audioPausedBefore;
        rig.Step();
        var ad = rig.LoadInterstitial();
        var events = Record(ad);
        ad.Show();
        rig.Step();
        int updates = game.Updates;
        double scaled = rig.Engine.Time.SecondsPrecise, unscaled = rig.Engine.Time.UnscaledSeconds;

        rig.Seconds(1);
        Assert.True(rig.Engine.Suspended);
        Assert.Equal(updates, game.Updates);
        Assert.Equal(scaled, rig.Engine.Time.SecondsPrecise);
        // The scaled clock stands still although the time scale is still 1, so the hold does not
        // work by setting the scale to zero. The unscaled clock keeps running, which the countdown
        // needs.
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.True(rig.Engine.Time.UnscaledSeconds - unscaled > 0.99);
        Assert.True(rig.Engine.Audio.Paused);
        Assert.False(music.Audible);
        Assert.False(rig.Find("House advert", "Close")!.ActiveSelf);
        // About one second of the two-second delay has passed, so the countdown reads 1 and the
        // Close button is still inactive.
        Assert.Equal("Close in 1", rig.TextOf("House advert", "Countdown"));
        // The game's own buttons are out of reach while the advert covers them.
        Assert.False(ad.CanShow());

        // Brings the total to just over two seconds, past the close delay, so that Close can be
        // clicked.
        rig.Seconds(1.05f);
        rig.Click("House advert", "Close");
        Assert.False(rig.Engine.Suspended);
        Assert.False(rig.Showing("House advert"));
        Assert.Equal(audioPausedBefore, rig.Engine.Audio.Paused);
        rig.Step();
        Assert.True(game.Updates > updates);
        Assert.True(rig.Engine.Time.SecondsPrecise > scaled);
        rig.Deliver();
        Assert.Equal(new[] { "opened", "impression", "paid 9500 USD", "closed" }, events);
        Assert.Equal("shown", rig.Network.StateOf(AdFormat.Interstitial));
    }

    [Fact]
    public void A_rewarded_video_grants_its_reward_once_and_only_at_its_end()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, RewardedVideoSeconds = 2, RewardAmount = 7, RewardType = "gems" });
        var ad = rig.LoadRewarded();
        Assert.Equal(new AdvertReward("gems", 7), ad.Reward);
        var rewards = new List<(AdvertReward Reward, int Thread)>();
        ad.Show(r =>
        {
            lock (rewards) rewards.Add((r, Environment.CurrentManagedThreadId));
        });
        // Just short of the two-second end nothing may be granted. The 0.1 s left is displayed as
        // 1 s, so the label rounds up.
        rig.Seconds(1.9f);
        rig.Deliver();
        Assert.Empty(rewards);
        Assert.Equal("Reward in 1 s: 7 gems (skip and it is not paid)", rig.TextOf("House advert", "Status"));
        rig.Seconds(0.2f);
        rig.Deliver();
        // Three more seconds after the end, then a click on Close, must not grant the reward
        // again.
        rig.Seconds(3);
        rig.Deliver();
        var only = Assert.Single(rewards);
        Assert.Equal(new AdvertReward("gems", 7), only.Reward);
        // The reward arrives on a thread other than the game's, so a handler must not touch game
        // objects directly. That is also why the list above is locked.
        Assert.NotEqual(Environment.CurrentManagedThreadId, only.Thread);
        Assert.Equal("Reward earned: 7 gems", rig.TextOf("House advert", "Status"));
        rig.Click("House advert", "Close");
        rig.Deliver();
        Assert.Single(rewards);
    }

    [Fact]
    public void Skipping_a_rewarded_video_closes_it_without_a_reward()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, RewardedVideoSeconds = 2 });
        var ad = rig.LoadRewarded();
        var events = Record(ad);
        int rewards = 0;
        ad.Show(_ => Interlocked.Increment(ref rewards));
        rig.Seconds(1);
        Assert.Equal("Skip", rig.Find("House advert", "Close")!.GetChild(0).GetComponent<Engine.UI.Text>()!.Value);
        rig.Click("House advert", "Close");
        // Runs well past the moment the two-second video would have ended, so a reward still
        // pending after the skip would show up here.
        rig.Seconds(3);
        rig.Deliver();
        Assert.Equal(0, rewards);
        Assert.Equal("closed", events[^1]);
    }

    /// <summary>
    /// Names what stands in the way of the show under test. The switch below sets up the first
    /// three, while ConfiguredFailure is set through FailingOpens when the rig is made.
    /// </summary>
    public enum Refusal { AlreadyShown, Destroyed, AnotherOnScreen, ConfiguredFailure }

    [Theory]
    [InlineData(Refusal.AlreadyShown, AdvertError.AlreadyShown)]
    [InlineData(Refusal.Destroyed, AdvertError.Destroyed)]
    [InlineData(Refusal.AnotherOnScreen, AdvertError.AnotherAdvertShowing)]
    [InlineData(Refusal.ConfiguredFailure, AdvertError.OpenFailed)]
    public void A_show_that_cannot_open_reports_it_and_leaves_the_game_running(Refusal refusal, int code)
    {
        var rig = new KitRig(new AdNetworkSettings
        {
            LatencyMs = 0,
            InterstitialCloseDelaySeconds = 0,
            FailingOpens = refusal == Refusal.ConfiguredFailure ? new HashSet<AdFormat> { AdFormat.Interstitial } : new HashSet<AdFormat>(),
        });
        var ad = rig.LoadInterstitial();
        var events = Record(ad);
        switch (refusal)
        {
            case Refusal.AlreadyShown:
                ad.Show();
                rig.Step();
                rig.Click("House advert", "Close");
                break;
            case Refusal.Destroyed:
                ad.Destroy();
                Assert.False(ad.CanShow());
                break;
            case Refusal.AnotherOnScreen:
                rig.LoadInterstitial().Show();
                break;
        }
        rig.Deliver();
        // Drops what the preparation recorded, such as the first showing's opened and closed, so
        // that the refusal is the one event left to compare.
        events.Clear();
        // With another advert on screen the game is already held, so the state is compared with
        // its earlier value rather than expected to be running.
        bool heldBefore = rig.Engine.Suspended;
        ad.Show();
        rig.Step();
        rig.Deliver();
        Assert.Equal(new[] { $"failed {code}" }, events);
        Assert.Equal(heldBefore, rig.Engine.Suspended);
        // Waiting for the screen to be free does not use the advert up.
        Assert.Equal(refusal == Refusal.AnotherOnScreen, ad.CanShow());
    }

    [Fact]
    public void Destroying_an_advert_on_screen_lets_the_player_close_it_and_reports_the_close()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 0 });
        var ad = rig.LoadInterstitial();
        var events = Record(ad);
        ad.Show();
        // Destroy comes from a worker while the advert is up. The screen must stay until the
        // player clicks Close; taking it away or losing the close event could leave the game held.
        KitRig.OnWorker(ad.Destroy);
        rig.Step();
        Assert.True(rig.Engine.Suspended);
        rig.Click("House advert", "Close");
        rig.Deliver();
        Assert.False(rig.Engine.Suspended);
        Assert.Equal("closed", events[^1]);
        Assert.Equal("destroyed", rig.Network.StateOf(AdFormat.Interstitial));
    }

    [Fact]
    public void A_show_from_another_thread_goes_up_in_the_next_frame()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0 });
        var ad = rig.LoadInterstitial();
        KitRig.OnWorker(ad.Show);
        // A show requested on a worker only waits its turn here; the canvas is built when the next
        // frame runs.
        Assert.False(rig.Network.IsFullScreenShowing);
        rig.Step();
        Assert.True(rig.Network.IsFullScreenShowing);
        Assert.True(rig.Engine.Suspended);
    }

    [Fact]
    public void The_call_to_action_reports_a_click_and_opens_the_advert_address()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, ClickUrl = "https://apps.example/details?id=game" });
        var ad = rig.LoadInterstitial();
        var events = Record(ad);
        ad.Show();
        rig.Step();
        rig.Click("House advert", "Action");
        rig.Deliver();
        Assert.Contains("clicked", events);
        // The rig's app services record addresses, so the test can check that the configured one
        // was opened exactly once. The advert stays up after the click and keeps holding the game.
        Assert.Equal(new[] { "https://apps.example/details?id=game" }, ((RecordingAppServices)rig.Engine.App).OpenedUrls);
        Assert.True(rig.Engine.Suspended);
    }

    /// <summary>
    /// The wait before closing starts at the video's end. With a two-second video, 3 closes it at
    /// about 5 s and 1 at about 3 s. The second case is shorter than the video, so a wait counted
    /// from the opening would cut it off before the reward.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(1f)]
    public void Without_a_player_a_video_plays_to_its_end_then_closes_by_itself_with_its_reward(float autoClose)
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, RewardedVideoSeconds = 2, AutoCloseSeconds = autoClose });
        var ad = rig.LoadRewarded();
        var events = Record(ad);
        int rewards = 0;
        ad.Show(_ => Interlocked.Increment(ref rewards));
        // Checks 0.1 s before the expected close and then 0.1 s after it: for a wait of 3, at 4.9
        // s and 5.1 s.
        rig.Seconds(autoClose + 2f - 0.1f);
        Assert.True(rig.Engine.Suspended);
        rig.Seconds(0.2f);
        Assert.False(rig.Engine.Suspended);
        rig.Deliver();
        Assert.Equal(1, rewards);
        Assert.Equal("closed", events[^1]);
    }

    [Fact]
    public void An_app_open_advert_offers_to_continue_at_once()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0 });
        AppOpenAdvert? ad = null;
        rig.Network.LoadAppOpen(AdUnitIds.TestAppOpen, new AdvertRequest(), (a, _) => ad = a);
        rig.Deliver();
        var events = Record(ad!);
        ad!.Show();
        rig.Step();
        Assert.Equal("Welcome back", rig.TextOf("House advert", "Header"));
        // This format is left through Continue, and one step after Show is enough, with no close
        // delay to sit out.
        rig.Click("House advert", "Continue");
        rig.Deliver();
        Assert.False(rig.Engine.Suspended);
        Assert.Equal(new[] { "opened", "impression", "paid 7000 USD", "closed" }, events);
    }
}
