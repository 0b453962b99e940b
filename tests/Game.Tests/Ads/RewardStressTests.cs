using System.Collections.Concurrent;
using CargoHaul.Game.Ads;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>Rewards under the worst delivery a network may do: callbacks on pool threads, late, together and out of order.</summary>
// Its callbacks and shows run on the process's thread pool within a frame budget: see the collection.
[Collection(ThreadPoolCollection.Name)]
public sealed class RewardStressTests
{
    private const int Rewards = 60;

    [Theory]
    [InlineData("menu video", 11)]
    [InlineData("reward action", 23)]
    public void Every_reward_earned_is_paid_exactly_once_however_its_callbacks_arrive(string kind, int seed)
    {
        using var f = new AdsFixture(new AdNetworkSettings { LatencyMs = 0, RewardedVideoSeconds = 0.1f, AutoCloseSeconds = 0.1f });
        var pool = new ShufflingPoolDispatcher(seed);
        KitRuntime.Of(f.Engine).Dispatcher = pool;
        f.Open();
        f.Seconds(5.2f);
        for (int i = 0; i < 60 && !Ready(kind); i++) Frame(f, pool);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene.Name);
        int startCash = f.Cash;

        var actionThreads = new ConcurrentBag<int>();
        int actions = 0;
        var random = new Random(seed);
        int frames = 0, asking = 0;
        while (Earned(f, kind) < Rewards && frames++ < 30_000)
        {
            if (!f.Engine.Suspended && Ready(kind))
            {
                // Now and then two shows are asked for at once; the second must not cost the advert that is ready.
                int asks = random.Next(4) == 0 ? 2 : 1;
                for (int a = 0; a < asks; a++)
                {
                    Interlocked.Increment(ref asking);
                    // A pool thread that carries this test's flow, so the class-wide names reach this test's engine.
                    ThreadPool.QueueUserWorkItem(_ =>
                    {
                        try
                        {
                            if (kind == "menu video") AdHandler.instance?.showreward();
                            else AdmobController.instance?.ShowRewardVideo(() =>
                            {
                                actions++;
                                actionThreads.Add(Environment.CurrentManagedThreadId);
                            });
                        }
                        finally { Interlocked.Decrement(ref asking); }
                    }, null);
                }
            }
            Frame(f, pool);
        }
        Assert.True(Earned(f, kind) >= Rewards, $"only {Earned(f, kind)} rewards in {frames} frames");

        // Let everything in flight land, then check the books.
        var runtime = KitRuntime.Of(f.Engine);
        bool Quiet() => pool.Busy == 0 && Volatile.Read(ref asking) == 0 && runtime.QueuedActions == 0 && !f.Engine.Suspended && Ready(kind);
        for (int settle = 0, quiet = 0; quiet < 30; settle++)
        {
            Assert.True(settle < 3000, "the network never went quiet");
            Frame(f, pool);
            quiet = Quiet() ? quiet + 1 : 0;
        }
        int earned = Earned(f, kind);
        if (kind == "menu video") Assert.Equal(startCash + 250 * earned, f.Cash);
        else
        {
            Assert.Equal(earned, actions);
            Assert.All(actionThreads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        }
        Assert.True(Ready(kind), "no rewarded advert ready once the network went quiet");
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("A kit callback failed", StringComparison.Ordinal));
    }

    private static void Frame(AdsFixture f, ShufflingPoolDispatcher pool)
    {
        pool.Tick();
        f.Step();
        Thread.Sleep(0);
    }

    private static bool Ready(string kind) => kind == "menu video"
        ? ((RewardedAdController)AdHandler.instance!.RewardedAd!).Advert?.CanShow() == true
        : AdmobController.instance!.rewardedAd?.CanShow() == true;

    private static int Earned(AdsFixture f, string kind) => kind == "menu video"
        ? f.CountStarting("Rewarded ad granted a reward: ")
        : f.CountStarting("Rewarded ad rewarded the user. ");
}
