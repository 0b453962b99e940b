using CargoHaul.Engine.Diagnostics;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Ads;

/// <summary>The one-line log handlers of advert events, shared by the format controllers and the self-contained controller.</summary>
internal static class AdEventLines
{
    public const string BannerPrefix = "Banner view";
    public const string InterstitialPrefix = "Interstitial ad";
    public const string RewardedPrefix = "Rewarded ad";
    public const string RewardedInterstitialPrefix = "Rewarded interstitial ad";
    public const string AppOpenPrefix = "App open ad";

    /// <summary>Paid, impression and clicked lines of any format.</summary>
    public static void Common(Advert ad, string prefix, Log log)
    {
        ad.Paid += v => log.Info($"{prefix} paid {v.Value} {v.CurrencyCode}.");
        ad.ImpressionRecorded += () => log.Info($"{prefix} recorded an impression.");
        ad.Clicked += () => log.Info($"{prefix} was clicked.");
    }

    /// <summary>Every line of a full-screen format; <paramref name="closed"/> leaves out the closed line for formats without one.</summary>
    public static void FullScreen(FullScreenAdvert ad, string prefix, Log log, bool closed = true)
    {
        Common(ad, prefix, log);
        ad.FullScreenOpened += () => log.Info($"{prefix} full screen content opened.");
        if (closed) ad.FullScreenClosed += () => log.Info($"{prefix} full screen content closed.");
        ad.FullScreenFailedToOpen += e => log.Error($"{prefix} failed to open full screen content with error : {e}");
    }

    /// <summary>The banner's paid, impression, clicked, opened and closed lines.</summary>
    public static void Banner(BannerAdvert view, Log log)
    {
        Common(view, BannerPrefix, log);
        view.FullScreenOpened += () => log.Info($"{BannerPrefix} full screen content opened.");
        view.FullScreenClosed += () => log.Info($"{BannerPrefix} full screen content closed.");
    }
}
