using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using CargoHaul.Engine;

namespace CargoHaul.Kits.Ads;

/// <summary>
/// The local advert network of one engine: initialisation, the run's request configuration, loads of every format,
/// banner views, the ad inspector and the main-thread queue. Loads are answered after <see cref="AdNetworkSettings.LatencyMs"/>
/// through the kits' dispatcher (a worker thread in a window, the frame clock without one); the adverts themselves are house
/// adverts drawn with the engine's UI. Interstitials are paced by <see cref="AdNetworkSettings.InterstitialCap"/>.
/// Every member is safe from any thread unless it says otherwise.
/// </summary>
public sealed class AdNetwork : IKitView
{
    private static readonly ConditionalWeakTable<GameEngine, AdNetwork> Networks = new();

    private readonly object _gate = new();
    private readonly Dictionary<AdFormat, FormatRecord> _records = new();
    private readonly List<BannerAdvert> _banners = new();
    private readonly List<BannerStrip> _strips = new();
    private volatile AdNetworkSettings _settings = new();
    private volatile AdRequestConfiguration _configuration = new();
    private Random _random = Random.Shared;
    private FullScreenPresenter? _presenter;
    private volatile bool _initialized;
    private volatile bool _initializing;
    private int _creativeTurn;
    private double _lastInterstitialClosedAt = double.NegativeInfinity;
    private bool _interstitialOnScreen;
    private int _interstitialsSinceLevel;
    private bool _levelStarted;
    private bool _levelLost;
    private long _responses;

    private AdNetwork(KitRuntime runtime)
    {
        Runtime = runtime;
        foreach (var f in Enum.GetValues<AdFormat>()) _records[f] = new FormatRecord();
        runtime.AddView(this);
    }

    /// <summary>The network of <paramref name="engine"/>, made on the first call (which must come from the main thread).</summary>
    public static AdNetwork Of(GameEngine engine)
    {
        var runtime = KitRuntime.Of(engine);
        return Networks.GetValue(engine, _ => new AdNetwork(runtime));
    }

    public KitRuntime Runtime { get; }

    /// <summary>How the network behaves; validated when set (<see cref="ArgumentException"/> names the bad setting).</summary>
    public AdNetworkSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            lock (_gate)
            {
                _settings = value;
                _random = value.Seed is int seed ? new Random(seed) : Random.Shared;
            }
        }
    }

    /// <summary>The configuration every later request carries.</summary>
    public AdRequestConfiguration RequestConfiguration
    {
        get => _configuration;
        set => _configuration = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Pause the app while it is in the background on iOS phones; kept for those builds and shown by the inspector.</summary>
    public bool PauseAppInBackgroundOnIos { get; set; }

    public bool IsInitialized => _initialized;

    /// <summary>This computer's hashed device id, 32 hexadecimal digits: list it among the test devices to get test adverts.</summary>
    public static string DeviceHashedId { get; } = Convert.ToHexString(
        MD5.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName)));

    /// <summary>The request configuration names this device (or <see cref="AdRequestConfiguration.Simulator"/>, which the desktop counts as).</summary>
    public bool IsTestDevice
    {
        get
        {
            var ids = _configuration.TestDeviceIds;
            for (int i = 0; i < ids.Count; i++)
                if (ids[i] == AdRequestConfiguration.Simulator || string.Equals(ids[i], DeviceHashedId, StringComparison.OrdinalIgnoreCase))
                    return true;
            return false;
        }
    }

    /// <summary>True while a full-screen advert, a landing page or the inspector covers the screen.</summary>
    public bool IsFullScreenShowing => _presenter?.IsBusy ?? false;

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame.</summary>
    public void RunOnMainThread(Action action) => Runtime.RunOnMainThread(action);

    /// <summary>Starts the network; <paramref name="onComplete"/> is called through the dispatcher once it is ready (at once when it already is).</summary>
    public void Initialize(Action<AdvertInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var delay = _initialized ? TimeSpan.Zero : Latency;
        _initializing = true;
        Runtime.Post(() =>
        {
            _initialized = true;
            _initializing = false;
            onComplete(new AdvertInitStatus(new Dictionary<string, string> { ["house network"] = "ready" }));
        }, delay);
    }

    public void LoadInterstitial(string adUnitId, AdvertRequest request, Action<InterstitialAdvert?, AdvertError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, () => new InterstitialAdvert(this, adUnitId), onLoaded);

    public void LoadRewarded(string adUnitId, AdvertRequest request, Action<RewardedAdvert?, AdvertError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, () => new RewardedAdvert(this, adUnitId, CurrentReward()), onLoaded);

    public void LoadRewardedInterstitial(string adUnitId, AdvertRequest request, Action<RewardedInterstitialAdvert?, AdvertError?> onLoaded) =>
        Load(AdFormat.RewardedInterstitial, adUnitId, request, () => new RewardedInterstitialAdvert(this, adUnitId, CurrentReward()), onLoaded);

    public void LoadAppOpen(string adUnitId, AdvertRequest request, Action<AppOpenAdvert?, AdvertError?> onLoaded) =>
        Load(AdFormat.AppOpen, adUnitId, request, () => new AppOpenAdvert(this, adUnitId), onLoaded);

    /// <summary>Makes a banner view (hidden, nothing loaded yet).</summary>
    public BannerAdvert CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A banner needs a positive size.");
        var banner = new BannerAdvert(this, adUnitId, size, position);
        lock (_gate) _banners.Add(banner);
        Record(AdFormat.Banner, banner, "created");
        return banner;
    }

    /// <summary>
    /// Opens the ad inspector over the game; <paramref name="onAnswer"/> gets null once it is open, or why it cannot open
    /// (the network is not initialised, this is not a test device, or something else covers the screen).
    /// </summary>
    public void OpenInspector(Action<AdvertError?> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Runtime.OnMainThread(() =>
        {
            AdvertError? error = null;
            if (!_initialized) error = new AdvertError(AdvertError.InspectorUnavailable, "The advert network is not initialised.");
            else if (!IsTestDevice)
                error = new AdvertError(AdvertError.InspectorUnavailable, $"The ad inspector opens on test devices only; this device's id is {DeviceHashedId}.");
            else if (Presenter.IsBusy) error = new AdvertError(AdvertError.InspectorUnavailable, "Something else covers the screen.");
            else Presenter.PresentInspector();
            Runtime.Post(() => onAnswer(error), TimeSpan.Zero);
        });
    }

    /// <summary>The game tells the network a level began: the one-per-level-gap cap starts counting afresh.</summary>
    public void NotifyLevelStarted()
    {
        lock (_gate)
        {
            _interstitialsSinceLevel = 0;
            _levelStarted = true;
            _levelLost = false;
        }
    }

    /// <summary>The game tells the network the level just played was lost: no interstitial until the next level begins.</summary>
    public void NotifyLevelLost()
    {
        lock (_gate) _levelLost = true;
    }

    /// <summary>Why an interstitial would not be filled now under <see cref="AdNetworkSettings.InterstitialCap"/>; null when it would.</summary>
    public string? InterstitialCapReason
    {
        get
        {
            if (_settings.InterstitialCap is not { } cap) return null;
            double now = Runtime.Engine.Time.UnscaledSeconds;
            lock (_gate)
            {
                if (_interstitialOnScreen) return "one is on screen";
                if (now < cap.NoneInFirstSeconds)
                    return FormattableString.Invariant($"none in the first {cap.NoneInFirstSeconds:0} s of a run, {Math.Ceiling(cap.NoneInFirstSeconds - now):0} s to go");
                if (cap.NoneBeforeFirstLevel && !_levelStarted) return "none before the first level of a run";
                if (cap.NoneAfterLostLevel && _levelLost) return "none right after a lost level";
                if (cap.OnePerLevelGap && _interstitialsSinceLevel > 0) return "one was shown since the last level began";
                double since = now - _lastInterstitialClosedAt;
                if (since < cap.MinSecondsBetween)
                    return FormattableString.Invariant($"at most one per {cap.MinSecondsBetween:0} s of play, {Math.Ceiling(cap.MinSecondsBetween - since):0} s to go");
                return null;
            }
        }
    }

    internal bool IsCapped(AdFormat format) => format == AdFormat.Interstitial && InterstitialCapReason != null;

    private TimeSpan Latency => TimeSpan.FromMilliseconds(_settings.LatencyMs);

    private AdvertReward CurrentReward()
    {
        var s = _settings;
        return new AdvertReward(s.RewardType, s.RewardAmount);
    }

    private void Load<T>(AdFormat format, string adUnitId, AdvertRequest request, Func<T> make, Action<T?, AdvertError?> onLoaded) where T : FullScreenAdvert
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var keywords = request.Keywords.ToArray();
        bool personalised = !request.NonPersonalised;
        var settings = _settings;
        Count(format, requested: true);
        Runtime.Post(() =>
        {
            var error = Decide(format, adUnitId, settings);
            if (error != null)
            {
                Failed(format, error);
                onLoaded(null, error);
                return;
            }
            var ad = make();
            var creative = NextCreative();
            ad.Serve(creative, new AdvertResponse(NextResponseId(), format, adUnitId, creative.Name, IsTestServe(adUnitId), keywords, personalised));
            Record(format, ad, "loaded");
            onLoaded(ad, null);
        }, TimeSpan.FromMilliseconds(settings.LatencyMs));
    }

    internal void LoadBanner(BannerAdvert banner, AdvertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (banner.IsDestroyed) return;
        var keywords = request.Keywords.ToArray();
        bool personalised = !request.NonPersonalised;
        var settings = _settings;
        Count(AdFormat.Banner, requested: true);
        Runtime.Post(() =>
        {
            if (banner.IsDestroyed) return;
            var error = Decide(AdFormat.Banner, banner.AdUnitId, settings);
            if (error != null)
            {
                Failed(AdFormat.Banner, error);
                banner.OnLoadFailed(error);
                return;
            }
            var creative = NextCreative();
            Record(AdFormat.Banner, banner, "loaded");
            banner.OnServed(creative, new AdvertResponse(NextResponseId(), AdFormat.Banner, banner.AdUnitId, creative.Name, IsTestServe(banner.AdUnitId), keywords, personalised));
        }, TimeSpan.FromMilliseconds(settings.LatencyMs));
    }

    private AdvertError? Decide(AdFormat format, string adUnitId, AdNetworkSettings settings)
    {
        if (!AdUnitIds.IsValid(adUnitId))
            return new AdvertError(AdvertError.InvalidRequest, $"Invalid ad unit id '{adUnitId}': expected 16 digits, a slash and 10 digits.");
        if (settings.FailingLoads.Contains(format)) return new AdvertError(AdvertError.NoFill, "No fill.");
        if (settings.FillRate < 1)
        {
            double draw;
            lock (_gate) draw = _random.NextDouble();
            if (draw >= settings.FillRate) return new AdvertError(AdvertError.NoFill, "No fill.");
        }
        return null;
    }

    private bool IsTestServe(string adUnitId) => AdUnitIds.IsTestUnit(adUnitId) || IsTestDevice;

    // Counted, not random, so that a run repeated from the same files writes the same log.
    private string NextResponseId()
    {
        ulong n = (ulong)Interlocked.Increment(ref _responses);
        return Mix(n).ToString("x16") + Mix(~n).ToString("x16");
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private HouseCreative NextCreative()
    {
        int turn = Interlocked.Increment(ref _creativeTurn) - 1;
        return HouseCreative.All[turn % HouseCreative.All.Length];
    }

    internal long ValueOf(AdFormat format) => format switch
    {
        AdFormat.Banner => 1_200,
        AdFormat.Interstitial => 9_500,
        AdFormat.Rewarded => 21_000,
        AdFormat.RewardedInterstitial => 16_000,
        _ => 7_000,
    };

    internal FullScreenPresenter Presenter => _presenter ??= new FullScreenPresenter(this);

    /// <summary>Main thread: puts a full-screen advert up, or reports why it could not open.</summary>
    internal void Present(FullScreenAdvert ad, Action<AdvertReward>? onReward, AdvertReward? shownReward)
    {
        // A capped interstitial is not filled; the advert stays loaded for a later request.
        var error = InterstitialCapReason is { } capped && ad.Format == AdFormat.Interstitial
            ? new AdvertError(AdvertError.NoFill, "No fill: " + capped + ".")
            : ad.TryClaim(_settings.FailingOpens.Contains(ad.Format), Presenter.IsBusy);
        if (error != null)
        {
            lock (_gate) _records[ad.Format].LastError = error.Message;
            ad.PostFailedToOpen(error);
            return;
        }
        Record(ad.Format, ad, "showing");
        Count(ad.Format, shown: true);
        if (ad.Format == AdFormat.Interstitial)
        {
            lock (_gate)
            {
                _interstitialOnScreen = true;
                _interstitialsSinceLevel++;
            }
        }
        Presenter.Present(ad, onReward, shownReward);
    }

    /// <summary>Main thread: a full-screen advert left the screen.</summary>
    internal void Closed(FullScreenAdvert ad)
    {
        if (ad.Format != AdFormat.Interstitial) return;
        double now = Runtime.Engine.Time.UnscaledSeconds;
        lock (_gate)
        {
            _interstitialOnScreen = false;
            _lastInterstitialClosedAt = now;
        }
    }

    void IKitView.Sync()
    {
        lock (_gate)
        {
            for (int i = _strips.Count; i < _banners.Count; i++) _strips.Add(new BannerStrip(this, _banners[i]));
        }
        for (int i = _strips.Count - 1; i >= 0; i--)
        {
            if (_strips[i].Sync()) continue;
            // The strip let go of a destroyed banner: drop both so neither is kept for the rest of the run.
            lock (_gate)
            {
                _banners.RemoveAt(i);
                _strips.RemoveAt(i);
            }
        }
    }

    internal void Record(AdFormat format, Advert advert, string state)
    {
        lock (_gate)
        {
            var r = _records[format];
            if (r.Latest != null && r.Latest != advert && state == "destroyed") return;
            r.Latest = advert;
            r.State = state;
        }
    }

    private void Count(AdFormat format, bool requested = false, bool shown = false)
    {
        lock (_gate)
        {
            var r = _records[format];
            if (requested)
            {
                r.Requests++;
                r.State = "loading";
            }
            if (shown) r.Shown++;
        }
    }

    private void Failed(AdFormat format, AdvertError error)
    {
        lock (_gate)
        {
            var r = _records[format];
            r.Failures++;
            r.State = "failed to load";
            r.LastError = error.Message;
        }
    }

    /// <summary>What the inspector lists: the network, then one line per format.</summary>
    public string Describe()
    {
        var s = _settings;
        var c = _configuration;
        var sb = new StringBuilder();
        sb.Append("Network: ").Append(_initialized ? "initialised" : _initializing ? "initialising" : "not initialised")
          .Append("   Latency: ").Append(s.LatencyMs).Append(" ms   Fill rate: ").Append((int)Math.Round(s.FillRate * 100)).Append(" %\n");
        sb.Append("This device: ").Append(DeviceHashedId).Append(IsTestDevice ? " (test device)" : "").Append('\n');
        sb.Append("Child-directed: ").Append(c.ChildDirected).Append("   Test devices: ")
          .Append(c.TestDeviceIds.Count == 0 ? "none" : string.Join(", ", c.TestDeviceIds)).Append('\n');
        sb.Append("Pause in the background (iOS): ").Append(PauseAppInBackgroundOnIos ? "on" : "off").Append('\n');
        if (s.InterstitialCap is { } cap)
            sb.Append(FormattableString.Invariant($"Interstitial cap: one per {cap.MinSecondsBetween:0} s, none in the first {cap.NoneInFirstSeconds:0} s"))
              .Append(cap.NoneBeforeFirstLevel ? ", none before the first level" : "").Append(cap.OnePerLevelGap ? ", one between two levels" : "")
              .Append(cap.NoneAfterLostLevel ? ", none after a lost level" : "").Append("   Now: ").Append(InterstitialCapReason ?? "would fill").Append('\n');
        else sb.Append("Interstitial cap: none\n");
        sb.Append('\n');
        lock (_gate)
        {
            foreach (var f in Enum.GetValues<AdFormat>())
            {
                var r = _records[f];
                sb.Append(NameOf(f)).Append(": ").Append(r.Latest == null && r.Requests == 0 ? "none" : r.State);
                if (r.Latest != null) sb.Append("   unit ").Append(r.Latest.AdUnitId);
                sb.Append("   loads ").Append(r.Requests).Append(", failed ").Append(r.Failures).Append(", shown ").Append(r.Shown);
                if (r.LastError != null) sb.Append("   last error: ").Append(r.LastError);
                sb.Append('\n');
            }
        }
        return sb.ToString().TrimEnd('\n');
    }

    private static string NameOf(AdFormat format) => format switch
    {
        AdFormat.RewardedInterstitial => "Rewarded interstitial",
        AdFormat.AppOpen => "App open",
        _ => format.ToString(),
    };

    /// <summary>The state of the latest advert of a format, as the inspector shows it ("none", "loaded", "showing", ...).</summary>
    public string StateOf(AdFormat format)
    {
        lock (_gate)
        {
            var r = _records[format];
            return r.Latest == null && r.Requests == 0 ? "none" : r.State;
        }
    }

    private sealed class FormatRecord
    {
        public Advert? Latest;
        public string State = "none";
        public int Requests, Failures, Shown;
        public string? LastError;
    }
}
