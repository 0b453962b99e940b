/*
 * Exercises the advert kit through its public calls, from timed answers and cap decisions to
 * closing a full-screen advert. The first tests build an engine whose dispatcher is driven by
 * frames, so latency is counted in RunFrame calls. The others use KitRig, where answers wait until
 * Deliver runs them on a worker thread and Step or Seconds moves the game on. A test loads an
 * advert, shows it, steps at least one frame so that it appears, and then reads Engine.Suspended
 * or the "House advert" canvas to learn whether it is up.
 */
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Tests.Ads;

/// <summary>Answers on the frame clock, the interstitial frequency cap, and the ways out of a full-screen advert.</summary>
public sealed class PacingAndDeliveryTests
{
    /// <summary>
    /// Builds the engine by hand because KitRig installs a ManualDispatcher, which answers only on
    /// Deliver. The frame dispatcher goes in before a test posts a request, so frames alone decide
    /// when its answers arrive.
    /// </summary>
    private static (GameEngine Engine, AdNetwork Network, ScriptedInput Input) FrameClocked(AdNetworkSettings settings)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var input = new ScriptedInput();
        engine.Input.Source = input;
        KitRuntime.Of(engine).Dispatcher = new FrameClockDispatcher(engine);
        var network = AdNetwork.Of(engine);
        network.Settings = settings;
        return (engine, network, input);
    }

    private static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// At 60 frames a second 350 ms is 21 frames (21 / 60 = 0.35 s). After 20 frames, about 333 ms,
    /// nothing may have arrived; one more frame must bring both answers, in the order they were
    /// asked for.
    /// </summary>
    [Fact]
    public void On_the_frame_clock_an_answer_comes_after_its_latency_in_frames_however_long_the_frames_take_on_the_wall()
    {
        var (engine, network, _) = FrameClocked(new AdNetworkSettings { LatencyMs = 350 });
        var order = new List<string>();
        int thread = 0;
        network.Initialize(_ => order.Add("init"));
        network.LoadInterstitial(AdUnitIds.TestInterstitial, new AdvertRequest(), (ad, _) =>
        {
            order.Add(ad != null ? "interstitial" : "none");
            thread = Environment.CurrentManagedThreadId;
        });
        Frames(engine, 20);
        // Wall time passing does nothing: only frames move the services' clock.
        Thread.Sleep(400);
        Assert.Empty(order);
        Frames(engine, 1);
        Assert.Equal(new[] { "init", "interstitial" }, order);
        // The answer must run on the thread that calls RunFrame, unlike KitRig.Deliver, which uses
        // a worker.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// A latency of 100 ms is 6 frames, so 7 frames leave one to spare. The 30 s close delay keeps
    /// the interstitial up throughout, which proves that the second answer arrived while the engine
    /// was suspended.
    /// </summary>
    [Fact]
    public void On_the_frame_clock_answers_keep_coming_while_a_full_screen_advert_holds_the_game()
    {
        var (engine, network, _) = FrameClocked(new AdNetworkSettings { LatencyMs = 100, InterstitialCloseDelaySeconds = 30 });
        InterstitialAdvert? first = null;
        network.LoadInterstitial(AdUnitIds.TestInterstitial, new AdvertRequest(), (ad, _) => first = ad);
        Frames(engine, 7);
        first!.Show();
        Frames(engine, 1);
        Assert.True(engine.Suspended);
        RewardedAdvert? second = null;
        network.LoadRewarded(AdUnitIds.TestRewarded, new AdvertRequest(), (ad, _) => second = ad);
        Frames(engine, 7);
        Assert.True(engine.Suspended);
        Assert.NotNull(second);
    }

    [Fact]
    public void Response_ids_follow_the_same_sequence_in_every_run()
    {
        // Each call starts with a fresh engine and network, so equal lists mean that the ids
        // depend neither on chance nor on what an earlier engine handed out. With no latency, one
        // frame delivers all three answers.
        static string[] Ids()
        {
            var (engine, network, _) = FrameClocked(new AdNetworkSettings { LatencyMs = 0 });
            var ids = new List<string>();
            for (int i = 0; i < 3; i++)
                network.LoadInterstitial(AdUnitIds.TestInterstitial, new AdvertRequest(), (ad, _) => ids.Add(ad!.GetResponseInfo()!.ResponseId));
            Frames(engine, 1);
            return ids.ToArray();
        }
        var first = Ids();
        Assert.Equal(first, Ids());
        Assert.Equal(3, first.Distinct().Count());
        Assert.All(first, id => Assert.Matches("^[0-9a-f]{32}$", id));
    }

    [Theory]
    [InlineData(false, "Personalised: yes")]
    [InlineData(true, "Personalised: no")]
    public void A_response_says_whether_the_advert_was_chosen_from_the_players_data(bool nonPersonalised, string expected)
    {
        // KitRig without settings uses zero latency, but the answer still waits for Deliver; until
        // then got is null.
        var rig = new KitRig();
        InterstitialAdvert? got = null;
        rig.Network.LoadInterstitial(AdUnitIds.TestInterstitial, new AdvertRequest { NonPersonalised = nonPersonalised }, (ad, _) => got = ad);
        rig.Deliver();
        Assert.Equal(!nonPersonalised, got!.GetResponseInfo()!.Personalised);
        Assert.Contains(expected, got.GetResponseInfo()!.ToString());
    }

    /// <summary>
    /// Base cap for the script rows: nothing in the first 60 s, 180 s between two adverts, and a
    /// level start needed between them. The two rules about levels are off here, so each group of
    /// rows can switch on the one it tests.
    /// </summary>
    private static readonly InterstitialCap Cap = new() { MinSecondsBetween = 180, NoneInFirstSeconds = 60, OnePerLevelGap = true, NoneBeforeFirstLevel = false, NoneAfterLostLevel = false };

    /// <summary>
    /// Steps of a run: "wait N" (seconds of play), "level" (a level begins), "lost" (the level was lost), "show" (an interstitial is asked for, shown if
    /// the network fills it, and closed after its 1 s), each answered by "filled" or "capped".
    /// </summary>
    [Theory]
    [InlineData("wait 30, show", "capped")]
    [InlineData("wait 61, show", "filled")]
    [InlineData("wait 61, show, level, wait 100, show", "filled capped")]
    [InlineData("wait 61, show, level, wait 181, show", "filled filled")]
    [InlineData("wait 61, show, wait 200, show", "filled capped")]
    [InlineData("wait 61, show, wait 200, show, level, show", "filled capped filled")]
    [InlineData("wait 61, level, show, level, wait 179, show, wait 2, show", "filled capped filled")]
    // With the shipped rule that nobody is shown one before their first level of the run.
    [InlineData("wait 61, show", "capped", true)]
    [InlineData("wait 61, show, level, show", "capped filled", true)]
    [InlineData("wait 30, level, show", "capped", true)]
    [InlineData("level, wait 61, show, wait 181, show, level, show", "filled capped filled", true)]
    // With the shipped rule that a lost level is followed by the retry, not by an advert.
    [InlineData("level, wait 61, lost, show, level, show", "capped filled", false, true)]
    [InlineData("level, wait 61, lost, wait 600, show, show", "capped capped", false, true)]
    [InlineData("level, wait 61, show, level, wait 181, lost, show, level, wait 1, show", "filled capped filled", false, true)]
    [InlineData("level, wait 61, lost, show", "filled", false, false)]
    public void The_network_fills_an_interstitial_only_outside_its_cap(string script, string answers, bool noneBeforeFirstLevel = false, bool noneAfterLostLevel = false)
    {
        // The record is copied with the row's two flags, so the shared Cap stays unchanged for the
        // other rows. Example: "wait 30, level, show" with noneBeforeFirstLevel is still capped,
        // because the level start meets that rule but 30 s is short of the 60 s one.
        var cap = Cap with { NoneBeforeFirstLevel = noneBeforeFirstLevel, NoneAfterLostLevel = noneAfterLostLevel };
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 0, InterstitialCap = cap });
        var got = new List<string>();
        // Steps run in order on one rig, so play time and level notices build up over the row. In
        // "wait 61, show, wait 200, show, level, show" the second advert is past 180 s but no
        // level has begun since the first, so it is capped; the level start then lets the third
        // through.
        foreach (var raw in script.Split(", "))
        {
            var step = raw.Split(' ');
            switch (step[0])
            {
                // Seconds turns the number into frames, so "wait 181" is 10860 calls of RunFrame
                // and takes no such time on the wall.
                case "wait": rig.Seconds(float.Parse(step[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case "level": rig.Network.NotifyLevelStarted(); break;
                case "lost": rig.Network.NotifyLevelLost(); break;
                case "show":
                    var ad = rig.LoadInterstitial();
                    // Loading succeeds even under the cap; the refusal shows only in CanShow and
                    // the reason. The advert is not shown, so a capped step must not use up
                    // anything: "show, show" after a lost level gives "capped capped". The break
                    // leaves the switch, and the script goes on.
                    if (!ad.CanShow())
                    {
                        Assert.NotNull(rig.Network.InterstitialCapReason);
                        got.Add("capped");
                        break;
                    }
                    Assert.Null(rig.Network.InterstitialCapReason);
                    ad.Show();
                    rig.Step();
                    Assert.True(rig.Engine.Suspended);
                    Assert.Equal("one is on screen", rig.Network.InterstitialCapReason);
                    // Showing and closing take 63 frames here (1 + 60 + 2), and they must not
                    // count towards the 180 s. Otherwise "level, wait 179, show" after an advert
                    // would come to 180.05 s and be filled, while the row expects "capped" until 2
                    // more seconds have passed.
                    rig.Seconds(1);
                    rig.Click("House advert", "Close");
                    got.Add("filled");
                    break;
            }
        }
        Assert.Equal(answers, string.Join(" ", got));
    }

    [Fact]
    public void A_capped_interstitial_shown_anyway_answers_no_fill_and_stays_loaded_for_later()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 0, InterstitialCap = Cap });
        // The rig has run a single frame, so the 60 s rule is what refuses this advert.
        var ad = rig.LoadInterstitial();
        AdvertError? failed = null;
        ad.FullScreenFailedToOpen += e => failed = e;
        Assert.StartsWith("none in the first 60 s of a run", rig.Network.InterstitialCapReason);
        ad.Show();
        // The refusal comes back as an event, so failed is read only after a frame and a delivery.
        rig.Step();
        rig.Deliver();
        Assert.False(rig.Engine.Suspended);
        Assert.Equal(AdvertError.NoFill, failed!.Code);
        Assert.StartsWith("No fill: none in the first 60 s", failed.Message);
        Assert.False(ad.WasShown);
        // These 3600 frames come on top of the ones already run, which takes the run past 60 s.
        // The same advert object must then show without being loaded again.
        rig.Seconds(60);
        Assert.True(ad.CanShow());
        ad.Show();
        rig.Step();
        Assert.True(rig.Engine.Suspended);
    }

    /// <summary>
    /// Shapes both narrower and wider than 16:9 (1024x768 is 4:3, 2560x1080 about 2.37:1), since
    /// the fit of the canvas to the window depends on the proportions.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new() { { 1024, 600 }, { 1024, 768 }, { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_close_button_lies_inside_the_window_at_every_size_and_a_click_on_it_closes_the_advert(int width, int height)
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 1 });
        rig.Input.ScreenSize = new Vector2(width, height);
        var ad = rig.LoadInterstitial();
        ad.Show();
        // 1.1 s is 66 frames, enough to outlast the 60 frames of the countdown that keeps the
        // close button away.
        rig.Seconds(1.1f);
        var close = rig.Find("House advert", "Close")!;
        Assert.True(close.ActiveInHierarchy);
        var rect = close.GetComponent<RectTransform>()!.GetRect();
        // GetRect answers in canvas units while the pointer works in window pixels, so both
        // corners go through scale and offset. KitRig.Click passes the canvas centre on
        // unconverted, so the click below is made by hand at the converted centre.
        var (scale, offset) = UISystem.Fit(rig.Input.ScreenSize);
        var min = new Vector2(rect.X, rect.Y) * scale + offset;
        var max = new Vector2(rect.X + rect.Width, rect.Y + rect.Height) * scale + offset;
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"close button {min}..{max} outside {width}x{height}");
        rig.Input.Click((min + max) / 2);
        rig.Step(2);
        Assert.False(rig.Engine.Suspended);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad B")]
    public void Escape_or_the_pads_B_closes_an_interstitial_once_its_countdown_is_over_and_not_before(string key)
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 2 });
        var ad = rig.LoadInterstitial();
        ad.Show();
        rig.Step();
        // Takes two frames, one with the key down and one after its release, so that the second
        // call counts as a new press. Release is called for both keys, though only the pad button
        // is held.
        void Press()
        {
            if (key == "escape") rig.Input.Tap(KeyCode.Escape);
            else rig.Input.Hold(GamepadButton.East);
            rig.Step();
            rig.Input.Release(GamepadButton.East);
            rig.Step();
        }
        // The first press falls about 61 frames after the advert appears, well inside the 120 of
        // its countdown; the second falls after about 124.
        rig.Seconds(1);
        Press();
        Assert.True(rig.Engine.Suspended);
        rig.Seconds(1);
        Press();
        Assert.False(rig.Engine.Suspended);
        Assert.False(rig.Showing("House advert"));
    }

    [Theory]
    [InlineData(250.0, "Reward in 1 s: 250 cash (skip and it is not paid)", "Reward earned: 250 cash")]
    [InlineData(0.0, "Video ends in 1 s", "Thanks for watching")]
    public void A_video_names_the_reward_the_game_pays_for_it_not_the_networks(double amount, string before, string after)
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, RewardedVideoSeconds = 1, RewardAmount = 10, RewardType = "coins" });
        var ad = rig.LoadRewarded();
        AdvertReward? got = null;
        // The second argument is what the game itself will pay and is only worded on screen; the
        // callback receives the network's reward. An amount of 0 means that the game pays nothing,
        // so the status must not promise a reward.
        ad.Show(r => got = r, new AdvertReward("cash", amount));
        rig.Step();
        Assert.Equal(before, rig.TextOf("House advert", "Status"));
        rig.Seconds(0.5f);
        Assert.DoesNotContain("coins", rig.TextOf("House advert", "Status"));
        // With the first step this makes 1 + 30 + 36 = 67 frames, past the 60 of the one-second
        // video.
        rig.Seconds(0.6f);
        Assert.Equal(after, rig.TextOf("House advert", "Status"));
        rig.Deliver();
        // The network still reports its own reward to the game.
        Assert.Equal(new AdvertReward("coins", 10), got);
    }

    [Fact]
    public void What_the_game_hands_to_its_main_thread_runs_while_a_full_screen_advert_is_still_up()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, InterstitialCloseDelaySeconds = 30 });
        rig.LoadInterstitial().Show();
        rig.Step();
        Assert.True(rig.Engine.Suspended);
        int ranOn = 0, runs = 0;
        // The work is handed over from another thread, so ranOn can match the test's thread only
        // if the frame loop picked it up.
        KitRig.OnWorker(() => rig.Network.RunOnMainThread(() =>
        {
            runs++;
            ranOn = Environment.CurrentManagedThreadId;
        }));
        rig.Step();
        Assert.True(rig.Engine.Suspended);
        Assert.Equal(1, runs);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // Further frames must not run the work again.
        rig.Step(5);
        Assert.Equal(1, runs);
    }
}
