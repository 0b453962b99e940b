using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Tests.Ads;

/// <summary>Counts the frames in which a behaviour got its Update and its scheduled calls.</summary>
internal sealed class FrameCounter : Behaviour
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

/// <summary>An engine with the kits on a hand-driven dispatcher and scripted input, stepped at 60 frames a second.</summary>
internal sealed class KitRig
{
    public readonly GameEngine Engine;
    public readonly ManualDispatcher Dispatcher = new();
    public readonly ScriptedInput Input = new();
    public readonly AdNetwork Network;

    public KitRig(AdNetworkSettings? settings = null) : this(new GameEngine { CatchBehaviourExceptions = false }, settings) { }

    public KitRig(GameEngine engine, AdNetworkSettings? settings = null)
    {
        Engine = engine;
        Engine.Input.Source = Input;
        KitRuntime.Of(Engine).Dispatcher = Dispatcher;
        Network = AdNetwork.Of(Engine);
        Network.Settings = settings ?? new AdNetworkSettings { LatencyMs = 0 };
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Delivers every pending answer and event on a worker thread, as the network does.</summary>
    public void Deliver() => OnWorker(() => Dispatcher.RunAll());

    /// <summary>Runs <paramref name="action"/> on a thread of its own and waits for it (a task could run inline on the waiting thread).</summary>
    public static void OnWorker(Action action)
    {
        Exception? fault = null;
        var t = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { fault = e; }
        });
        t.Start();
        t.Join();
        if (fault != null) throw new AggregateException(fault);
    }

    public GameObject Root(string name) => Engine.Scenes.PersistentScene.RootObjects.Last(r => r.Name == name);

    public GameObject? Find(string root, string name) => Root(root).FindDescendant(name);

    public bool Showing(string root) => Engine.Scenes.PersistentScene.RootObjects.Any(r => r.Name == root && r.ActiveInHierarchy);

    /// <summary>Presses and releases the pointer over the named object of a kit canvas (two frames).</summary>
    public void Click(string root, string name)
    {
        var target = Find(root, name) ?? throw new InvalidOperationException($"No '{name}' under '{root}'.");
        Assert.True(target.ActiveInHierarchy, $"'{name}' is not on screen");
        Input.Click(target.GetComponent<RectTransform>()!.GetRect().Center);
        Step(2);
    }

    public string TextOf(string root, string name) => Find(root, name)!.GetComponent<Text>()!.Value;

    public InterstitialAdvert LoadInterstitial(string unit = AdUnitIds.TestInterstitial)
    {
        InterstitialAdvert? got = null;
        Network.LoadInterstitial(unit, new AdvertRequest(), (ad, _) => got = ad);
        Deliver();
        return got ?? throw new InvalidOperationException("No interstitial loaded.");
    }

    public RewardedAdvert LoadRewarded()
    {
        RewardedAdvert? got = null;
        Network.LoadRewarded(AdUnitIds.TestRewarded, new AdvertRequest(), (ad, _) => got = ad);
        Deliver();
        return got ?? throw new InvalidOperationException("No rewarded advert loaded.");
    }

    public static Vector2 Nowhere => new(-10, -10);
}
