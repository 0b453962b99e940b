namespace CargoHaul.Kits.Ads;

/// <summary>
/// A banner view: a strip at the top or bottom of the screen. It stays hidden until <see cref="Show"/> and shows once it
/// has loaded. Clicking it opens the advert's landing page over the game. All operations are safe from any thread.
/// </summary>
public sealed class BannerAdvert : Advert
{
    private volatile bool _wantVisible;
    private volatile bool _loaded;
    private int _servedVersion;

    internal BannerAdvert(AdNetwork network, string adUnitId, BannerSize size, BannerPosition position)
        : base(network, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }

    public event Action? Loaded;
    public event Action<AdvertError>? LoadFailed;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;

    /// <summary>An advert is loaded into the view.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>The view is asked to be on screen (it appears once loaded).</summary>
    public bool IsShown => _wantVisible && !IsDestroyed;

    /// <summary>Requests an advert for the view; the answer comes as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    public void Load(AdvertRequest request) => Network.LoadBanner(this, request);

    public void Show()
    {
        if (!IsDestroyed) _wantVisible = true;
    }

    public void Hide() => _wantVisible = false;

    /// <summary>Grows with every advert loaded into the view.</summary>
    internal int ServedVersion => Volatile.Read(ref _servedVersion);

    internal void OnServed(HouseCreative creative, AdvertResponse response)
    {
        Serve(creative, response);
        _loaded = true;
        Interlocked.Increment(ref _servedVersion);
        Loaded?.Invoke();
    }

    internal void OnLoadFailed(AdvertError error) => LoadFailed?.Invoke(error);

    internal void PostLandingOpened() => Network.Runtime.Post(() => FullScreenOpened?.Invoke(), TimeSpan.Zero);

    internal void PostLandingClosed() => Network.Runtime.Post(() => FullScreenClosed?.Invoke(), TimeSpan.Zero);
}
