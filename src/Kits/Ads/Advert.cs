namespace CargoHaul.Kits.Ads;

/// <summary>
/// One advert of the network. Its events arrive through the kits' dispatcher, so on a worker thread in the game;
/// a handler that changes game state hands that work to the main thread (<see cref="AdNetwork.RunOnMainThread"/>).
/// </summary>
public abstract class Advert
{
    private protected readonly object Gate = new();
    private volatile AdvertResponse? _response;
    private volatile bool _destroyed;

    private protected Advert(AdNetwork network, AdFormat format, string adUnitId)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
    }

    internal AdNetwork Network { get; }
    internal HouseCreative Creative { get; private set; } = HouseCreative.All[0];

    public AdFormat Format { get; }
    public string AdUnitId { get; }

    /// <summary>Raised once per impression with what it earned.</summary>
    public event Action<AdvertValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;

    /// <summary>True once <see cref="Destroy"/> ran; a destroyed advert is never shown again.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>The answer the advert was served with; null while a banner has not loaded yet.</summary>
    public AdvertResponse? GetResponseInfo() => _response;

    /// <summary>
    /// Releases the advert. One that is on screen stays there until the player closes it, and its closing events still
    /// arrive. Safe from any thread; a second call does nothing.
    /// </summary>
    public void Destroy()
    {
        lock (Gate)
        {
            if (_destroyed) return;
            _destroyed = true;
        }
        Network.Record(Format, this, "destroyed");
    }

    internal void Serve(HouseCreative creative, AdvertResponse response)
    {
        Creative = creative;
        _response = response;
    }

    internal bool IsTest => _response?.IsTest ?? false;

    internal void PostImpression()
    {
        var value = new AdvertValue(Network.ValueOf(Format), "USD");
        Network.Runtime.Post(() =>
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(value);
        }, TimeSpan.Zero);
    }

    internal void PostClicked() => Network.Runtime.Post(() => Clicked?.Invoke(), TimeSpan.Zero);
}
