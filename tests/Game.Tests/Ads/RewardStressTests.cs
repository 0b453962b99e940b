using System.Collections.Concurrent;
using CargoHaul.Game.Ads;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// Answers and events delivered on pool threads, each after a random number of frames, those due together released at
/// once in shuffled order: the worst a network may do. Shows are asked for from pool threads too.
/// </summary>
internal sealed class ShufflingPoolDispatcher : ICallbackDispatcher
{
    private readonly object _gate = new();
    private readonly Random _random;
    private readonly List<(long Due, Action Callback)> _waiting = new();
    private long _frame;
    private int _inFlight;

    public ShufflingPoolDispatcher(int seed) => _random = new Random(seed);

    /// <summary>Posted and not finished yet.</summary>
    public int Busy => Volatile.Read(ref _inFlight);

    public void Post(Action callback, TimeSpan delay)
    {
        Interlocked.Increment(ref _inFlight);
        lock (_gate) _waiting.Add((_frame + _random.Next(0, 12), callback));
    }

    /// <summary>One frame on: what fell due goes to the pool, all at once, in random order.</summary>
    public void Tick()
    {
        List<Action> due = new();
        lock (_gate)
        {
            _frame++;
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                if (_waiting[i].Due > _frame) continue;
                due.Add(_waiting[i].Callback);
                _waiting.RemoveAt(i);
            }
            for (int i = due.Count - 1; i > 0; i--)
            {
                int j = _random.Next(i + 1);
                (due[i], due[j]) = (due[j], due[i]);
            }
        }
        foreach (var callback in due)
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                try { callback(); }
                finally { Interlocked.Decrement(ref _inFlight); }
            }, null);
    }
}

[Collection(StaticsCollection.Name)]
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
        int frames = 0;
        while (Earned(f, kind) < Rewards && frames++ < 30_000)
        {
            if (!f.Engine.Suspended && Ready(kind))
            {
                // Now and then two shows are asked for at once; the second must not cost the advert that is ready.
                int asks = random.Next(4) == 0 ? 2 : 1;
                for (int a = 0; a < asks; a++)
                    ThreadPool.UnsafeQueueUserWorkItem(_ =>
                    {
                        if (kind == "menu video") AdHandler.instance!.showreward();
                        else AdmobController.instance!.ShowRewardVideo(() =>
                        {
                            actions++;
                            actionThreads.Add(Environment.CurrentManagedThreadId);
                        });
                    }, null);
            }
            Frame(f, pool);
        }
        Assert.True(Earned(f, kind) >= Rewards, $"only {Earned(f, kind)} rewards in {frames} frames");

        // Let everything in flight land, then check the books.
        for (int settle = 0; settle < 600 && (pool.Busy > 0 || f.Engine.Suspended || !Ready(kind)); settle++) Frame(f, pool);
        f.Step(3);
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
