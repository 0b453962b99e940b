/*
 * Exercises the advert network from request to answer: which thread answers, how long it takes,
 * which loads fail and with what code, and which settings are refused. It also covers the
 * main-thread queue of KitRuntime and the start-up and inspector rules. The first test uses a real
 * engine and real waiting; the others go through KitRig, where time moves when the test advances
 * the dispatcher, Deliver brings out pending answers and Step runs the engine. A test must
 * therefore deliver or step before it reads a result.
 */
using CargoHaul.Engine;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Tests.Ads;

public sealed class AdNetworkTests
{
    [Fact]
    public void A_load_is_answered_on_a_worker_thread_never_the_game_thread()
    {
        var engine = new GameEngine();
        var network = AdNetwork.Of(engine);
        network.Settings = new AdNetworkSettings { LatencyMs = 0 };
        using var done = new ManualResetEventSlim();
        // Starts as the game thread's own id, so the later comparison fails unless the callback
        // stores a different one.
        int answeredOn = Environment.CurrentManagedThreadId;
        InterstitialAdvert? got = null;
        network.LoadInterstitial(AdUnitIds.TestInterstitial, new AdvertRequest(), (ad, _) =>
        {
            got = ad;
            answeredOn = Environment.CurrentManagedThreadId;
            // Signalled last, so that both results are already stored when the waiting test goes
            // on to read them.
            done.Set();
        });
        // The wait is bounded, so a lost answer fails the test after ten seconds instead of
        // hanging the run.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken), "no answer from the worker");
        Assert.NotEqual(Environment.CurrentManagedThreadId, answeredOn);
        Assert.True(got!.CanShow());
    }

    [Fact]
    public void The_answer_comes_after_the_configured_latency()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 350 });
        InterstitialAdvert? got = null;
        rig.Network.LoadInterstitial(AdUnitIds.TestInterstitial, new AdvertRequest(), (ad, _) => got = ad);
        // One millisecond short of 350 nothing may have arrived; the next single millisecond
        // completes the latency and brings the answer.
        rig.Dispatcher.Advance(TimeSpan.FromMilliseconds(349));
        Assert.Null(got);
        rig.Dispatcher.Advance(TimeSpan.FromMilliseconds(1));
        Assert.NotNull(got);
        Assert.Equal(AdFormat.Interstitial, got!.GetResponseInfo()!.Format);
    }

    /// <summary>
    /// The first two units are refused for their form, even with a fill rate of 1. The last two use
    /// an accepted unit: a fill rate of 0 gives no fill, and so does a full fill rate when the
    /// format is listed as failing.
    /// </summary>
    [Theory]
    [InlineData("1234/5678", 1.0, false, AdvertError.InvalidRequest)]
    [InlineData("Your adMob Interstitial ID", 1.0, false, AdvertError.InvalidRequest)]
    [InlineData(AdUnitIds.TestInterstitial, 0.0, false, AdvertError.NoFill)]
    [InlineData(AdUnitIds.TestInterstitial, 1.0, true, AdvertError.NoFill)]
    public void A_load_fails_for_a_bad_unit_no_fill_or_a_configured_failure(string unit, double fill, bool failing, int code)
    {
        var rig = new KitRig(new AdNetworkSettings
        {
            LatencyMs = 0,
            FillRate = fill,
            FailingLoads = failing ? new HashSet<AdFormat> { AdFormat.Interstitial } : new HashSet<AdFormat>(),
        });
        InterstitialAdvert? got = null;
        AdvertError? error = null;
        // Counted because a load must be answered once, with either an advert or an error, not
        // both and not repeatedly.
        int answers = 0;
        rig.Network.LoadInterstitial(unit, new AdvertRequest(), (ad, e) =>
        {
            got = ad;
            error = e;
            answers++;
        });
        rig.Deliver();
        Assert.Equal(1, answers);
        Assert.Null(got);
        Assert.Equal(code, error!.Code);
        Assert.Contains($"Code: {code}", error.ToString());
        Assert.Equal("failed to load", rig.Network.StateOf(AdFormat.Interstitial));
    }

    [Fact]
    public void Only_the_configured_format_fails_and_the_response_tells_test_adverts_and_keywords()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, FailingLoads = new HashSet<AdFormat> { AdFormat.Rewarded } });
        rig.Network.RequestConfiguration = new AdRequestConfiguration { TestDeviceIds = new[] { AdRequestConfiguration.Simulator } };
        AdvertResponse? response = null;
        // The blank keyword is dropped, so the response lists trucks alone. Its IsTest flag goes
        // with the simulator being listed as a test device above.
        rig.Network.LoadInterstitial("4827150936284715/6193827405", new AdvertRequest().AddKeyword("trucks").AddKeyword(" "), (ad, _) => response = ad?.GetResponseInfo());
        AdvertError? rewardedError = null;
        rig.Network.LoadRewarded(AdUnitIds.TestRewarded, new AdvertRequest(), (_, e) => rewardedError = e);
        rig.Deliver();
        Assert.True(response!.IsTest);
        Assert.Equal(new[] { "trucks" }, response.Keywords);
        Assert.Contains("Keywords: [trucks]", response.ToString());
        Assert.Equal(AdvertError.NoFill, rewardedError!.Code);
    }

    [Theory]
    [InlineData(nameof(AdNetworkSettings.LatencyMs))]
    [InlineData(nameof(AdNetworkSettings.FillRate))]
    [InlineData(nameof(AdNetworkSettings.RewardedVideoSeconds))]
    [InlineData(nameof(AdNetworkSettings.RewardType))]
    public void Settings_out_of_range_are_refused_naming_the_setting(string setting)
    {
        // One bad value per setting. NaN matters because its ordered comparisons are all false, so
        // a check written as below 0 or above 1 would let it through. The reward type is blank
        // rather than empty.
        var bad = setting switch
        {
            nameof(AdNetworkSettings.LatencyMs) => new AdNetworkSettings { LatencyMs = -1 },
            nameof(AdNetworkSettings.FillRate) => new AdNetworkSettings { FillRate = double.NaN },
            nameof(AdNetworkSettings.RewardedVideoSeconds) => new AdNetworkSettings { RewardedVideoSeconds = 0 },
            _ => new AdNetworkSettings { RewardType = " " },
        };
        var rig = new KitRig();
        var e = Assert.Throws<ArgumentException>(() => rig.Network.Settings = bad);
        Assert.Equal(setting, e.ParamName);
        // A refused object must not replace the settings in use, so the rig's latency of 0 is
        // still there and not, for instance, -1.
        Assert.Equal(0, rig.Network.Settings.LatencyMs);
    }

    [Fact]
    public void The_main_thread_queue_runs_in_the_next_frame_on_the_game_thread_and_later_queued_actions_a_frame_after()
    {
        var rig = new KitRig();
        var runtime = KitRuntime.Of(rig.Engine);
        // Zero stands for not run yet, which lets the checks below tell a waiting action from one
        // that has run.
        long ranAt = 0, innerAt = 0;
        int ranOn = 0;
        KitRig.OnWorker(() => runtime.RunOnMainThread(() =>
        {
            ranAt = rig.Engine.Time.FrameCount;
            ranOn = Environment.CurrentManagedThreadId;
            // Queued while the queue is being run, so it has to wait: if the outer action runs in
            // frame N, this one runs in frame N + 1.
            runtime.RunOnMainThread(() => innerAt = rig.Engine.Time.FrameCount);
        }));
        Assert.Equal(0, ranAt);
        rig.Step();
        Assert.Equal(rig.Engine.Time.FrameCount, ranAt);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(0, innerAt);
        rig.Step();
        Assert.Equal(ranAt + 1, innerAt);
    }

    [Fact]
    public void Initialising_answers_once_ready_and_the_inspector_needs_it_and_a_test_device()
    {
        var rig = new KitRig();
        var answers = new List<string>();
        // A null error means the inspector opened, and it is noted as open; otherwise the message
        // is kept. The latest answer is at the end of the list.
        rig.Network.OpenInspector(e => answers.Add(e?.Message ?? "open"));
        rig.Step();
        rig.Deliver();
        Assert.Equal("The advert network is not initialised.", answers[^1]);

        bool ready = false;
        rig.Network.Initialize(status => ready = status.Sources["house network"] == "ready");
        rig.Deliver();
        Assert.True(ready && rig.Network.IsInitialized);
        // Being initialised is not enough. This device is not listed for testing yet, so the
        // answer is a refusal that names the device's hashed id, and the game is not held.
        rig.Network.OpenInspector(e => answers.Add(e?.Message ?? "open"));
        rig.Step();
        rig.Deliver();
        Assert.Contains(AdNetwork.DeviceHashedId, answers[^1]);
        Assert.False(rig.Engine.Suspended);

        // The id is listed in lower case and the device must still be recognised.
        rig.Network.RequestConfiguration = new AdRequestConfiguration { TestDeviceIds = new[] { AdNetwork.DeviceHashedId.ToLowerInvariant() } };
        // Loaded first so that the inspector has one format to show as loaded beside a banner that
        // was never requested.
        rig.LoadInterstitial();
        rig.Network.OpenInspector(e => answers.Add(e?.Message ?? "open"));
        rig.Step();
        rig.Deliver();
        Assert.Equal("open", answers[^1]);
        Assert.True(rig.Engine.Suspended);
        var body = rig.TextOf("House advert", "Body");
        Assert.Contains("Interstitial: loaded", body);
        Assert.Contains("Banner: none", body);
        Assert.Contains("(test device)", body);
        rig.Click("House advert", "Close");
        Assert.False(rig.Engine.Suspended);
    }
}
