namespace CargoHaul.Kits.Ads;

/// <summary>
/// An advert that covers the screen when shown: while it is up the game's frames stop and its audio is silent;
/// both come back as they were when the player closes it. Each advert shows once.
/// </summary>
public abstract class FullScreenAdvert : Advert
{
    private bool _used;

    private protected FullScreenAdvert(AdNetwork network, AdFormat format, string adUnitId) : base(network, format, adUnitId) { }

    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdvertError>? FullScreenFailedToOpen;

    /// <summary>
    /// True while the advert is loaded, not destroyed and not shown yet, and the network would fill it now (an interstitial
    /// inside the network's frequency cap is not). Safe from any thread.
    /// </summary>
    public bool CanShow()
    {
        lock (Gate)
        {
            if (_used || IsDestroyed) return false;
        }
        return !Network.IsCapped(Format);
    }

    /// <summary>True from the moment the advert went up (or failed to) on.</summary>
    public bool WasShown
    {
        get { lock (Gate) return _used; }
    }

    private protected void ShowCore(Action<AdvertReward>? onReward, AdvertReward? shownReward = null) =>
        Network.Runtime.OnMainThread(() => Network.Present(this, onReward, shownReward));

    /// <summary>Main thread: claims the advert for showing, or says why it cannot show.</summary>
    internal AdvertError? TryClaim(bool failOpen, bool screenBusy)
    {
        lock (Gate)
        {
            if (IsDestroyed) return new AdvertError(AdvertError.Destroyed, "The advert was destroyed.");
            if (_used) return new AdvertError(AdvertError.AlreadyShown, "The advert was already shown; load a new one.");
            if (screenBusy) return new AdvertError(AdvertError.AnotherAdvertShowing, "Another full-screen advert is on screen.");
            _used = true;
            if (failOpen) return new AdvertError(AdvertError.OpenFailed, "The advert could not open its full-screen content.");
            return null;
        }
    }

    internal void PostOpened()
    {
        Network.Runtime.Post(() => FullScreenOpened?.Invoke(), TimeSpan.Zero);
        PostImpression();
    }

    internal void PostClosed() => Network.Runtime.Post(() => FullScreenClosed?.Invoke(), TimeSpan.Zero);

    internal void PostFailedToOpen(AdvertError error) => Network.Runtime.Post(() => FullScreenFailedToOpen?.Invoke(error), TimeSpan.Zero);
}
