using CargoHaul.Engine.Diagnostics;
using CargoHaul.Game.Ads;
using CargoHaul.Game.Menu;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>
/// The splash scene as the game builds it, a stand-in main menu (index 1) with a store, and an empty gameplay scene
/// (index 2). The advert and consent services answer only when <see cref="Deliver"/> runs them, on a worker thread.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly ManualDispatcher Dispatcher = new();
    public readonly ScriptedInput Input = new();

    /// <summary>Network answers at once, interstitials close at once, videos run 1 s; consent is not required.</summary>
    public static AdNetworkSettings QuickNetwork => new() { LatencyMs = 0, InterstitialCloseDelaySeconds = 0, RewardedVideoSeconds = 1 };

    public AdsFixture(AdNetworkSettings? network = null, ConsentSettings? consent = null, bool policy = true)
    {
        Engine = new GameEngine { CatchBehaviourExceptions = false };
        // The engine's own deployment settings: no other test sees them.
        DeploymentSettings.Current = new DeploymentSettings
        {
            AdNetwork = network ?? QuickNetwork,
            ConsentService = consent ?? new ConsentSettings { LatencyMs = 0, Region = ConsentRegion.OutsideEuropeanEconomicArea },
        };
        Engine.Input.Source = Input;
        KitRuntime.Of(Engine).Dispatcher = Dispatcher;
        if (policy) Engine.Settings.SetInt("policy", 1);
        Engine.Scenes.Register(SplashScene.BuildIndex, SplashScene.Name, SplashScene.Build);
        Engine.Scenes.Register(1, "MainMenu", s =>
        {
            var menu = new GameObject(s.Engine, "MenuManager");
            menu.AddComponent<FakeMenu>();
            Store = menu.AddComponent<StoreManager>();
        });
        Engine.Scenes.Register(2, "GamePlay", s => new GameObject(s.Engine, "GameController"));
    }

    /// <summary>The store of the last main menu loaded.</summary>
    public StoreManager? Store { get; private set; }

    /// <summary>Loads the splash scene; its objects wake at the end of this frame and start in the next.</summary>
    public AdsFixture Open()
    {
        Engine.Scenes.LoadScene(SplashScene.BuildIndex);
        Step();
        return this;
    }

    /// <summary>Opens the splash and lets the advert and consent services answer twice: the controllers are ready.</summary>
    public AdsFixture OpenReady()
    {
        Open();
        Step();
        Deliver();
        Step();
        Deliver();
        return this;
    }

    /// <summary>Opens the splash, lets every service answer and runs on until the main menu is there.</summary>
    public AdsFixture OpenMenu()
    {
        Open();
        Step();
        Deliver();
        Seconds(5.1f);
        Deliver();
        Step();
        Assert.Equal("MainMenu", Engine.Scenes.ActiveScene.Name);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>Runs every pending answer and event of the services on a worker thread, as the real ones arrive.</summary>
    public void Deliver() => OnWorker(() => Dispatcher.RunAll());

    /// <summary>Runs the answers that fall due within <paramref name="time"/> of the services' clock, on a worker thread.</summary>
    public void DeliverFor(TimeSpan time) => OnWorker(() => Dispatcher.Advance(time));

    private void OnWorker(Action run)
    {
        Exception? fault = null;
        var t = new Thread(() =>
        {
            try { run(); }
            catch (Exception e) { fault = e; }
        });
        t.Start();
        t.Join();
        Assert.Null(fault);
        Assert.DoesNotContain(Lines, l => l.StartsWith("A kit callback failed", StringComparison.Ordinal));
    }

    public IReadOnlyList<string> Lines => Engine.Log.Lines.Select(l => l.Text).ToArray();

    public IReadOnlyList<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    public int Count(string line) => Lines.Count(l => l == line);

    public int CountStarting(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Each line appears, in this order, possibly with other lines between.</summary>
    public void AssertInOrder(params string[] lines)
    {
        var log = Lines;
        int at = 0;
        foreach (var line in lines)
        {
            while (at < log.Count && !log[at].StartsWith(line, StringComparison.Ordinal)) at++;
            Assert.True(at < log.Count, $"'{line}' missing or out of order in:\n{string.Join("\n", log)}");
            at++;
        }
    }

    public GameObject? FindAnywhere(string name)
    {
        foreach (var scene in new[] { Engine.Scenes.PersistentScene, Engine.Scenes.ActiveScene })
            foreach (var root in scene.RootObjects)
            {
                if (root.Name == name) return root;
                if (root.FindDescendant(name) is { } d) return d;
            }
        return null;
    }

    /// <summary>Presses and releases the pointer over a named on-screen object (two frames).</summary>
    public void Click(string name)
    {
        var target = FindAnywhere(name) ?? throw new InvalidOperationException($"No object '{name}'.");
        Assert.True(target.ActiveInHierarchy, $"'{name}' is not on screen");
        Input.Click(target.GetComponent<RectTransform>()!.GetRect().Center);
        Step(2);
    }

    /// <summary>Presses a named button of a kit screen (advert, consent form) whose root has this name.</summary>
    public void Click(string root, string name)
    {
        var target = Engine.Scenes.PersistentScene.RootObjects.Last(r => r.Name == root).FindDescendant(name)
            ?? throw new InvalidOperationException($"No '{name}' under '{root}'.");
        Assert.True(target.ActiveInHierarchy, $"'{name}' is not on screen");
        Input.Click(target.GetComponent<RectTransform>()!.GetRect().Center);
        Step(2);
    }

    public bool Showing(string root) => Engine.Scenes.PersistentScene.RootObjects.Any(r => r.Name == root && r.ActiveInHierarchy);

    public int Cash => Engine.Settings.GetInt("TotalCash");

    public BannerViewController Banner => (BannerViewController)AdHandler.instance!.BannerAd!;
    public InterstitialAdController Interstitial => (InterstitialAdController)AdHandler.instance!.InterstitialAd!;
    public RewardedAdController Rewarded => (RewardedAdController)AdHandler.instance!.RewardedAd!;

    public void Dispose()
    {
        AppStatics.Reset();
    }
}
