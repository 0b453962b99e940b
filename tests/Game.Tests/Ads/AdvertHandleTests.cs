/*
 * Checks what AdmobController and UmpManager offer to outside code: the advert handles they hold,
 * the bindable event lists and the consent success event. Each test opens the splash through
 * AdsFixture and delivers the service answers by hand, then reads the controller's fields by
 * reflection or counts the handler calls.
 */
using System.Reflection;
using CargoHaul.Game.Ads;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Game.Tests.Ads;

/// <summary>Advert operations and events the game keeps for its screens to bind, though no built screen uses them.</summary>
public sealed class AdvertHandleTests
{
    /// <summary>
    /// Looks the field up by its name as text, so renaming it in AdmobController still compiles but
    /// makes GetField return null and the test throw.
    /// </summary>
    private static T? Held<T>(AdmobController c, string field) where T : class =>
        (T?)typeof(AdmobController).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(c);

    private static AdsFixture Ready() => new AdsFixture().OpenReady();

    [Fact]
    public void Destroying_the_banner_and_the_interstitial_keeps_the_handle_on_the_destroyed_advert()
    {
        using var f = Ready();
        var c = AdmobController.instance!;
        c.RequestBannerAd();
        c.RequestAndLoadInterstitialAd();
        f.Deliver();
        var banner = Held<BannerAdvert>(c, "bannerView");
        var interstitial = Held<InterstitialAdvert>(c, "interstitialAd");
        Assert.NotNull(banner);
        Assert.NotNull(interstitial);

        c.DestroyBannerAd();
        c.DestroyInterstitialAd();
        Assert.True(banner!.IsDestroyed);
        Assert.True(interstitial!.IsDestroyed);
        // Destroying does not clear the field, so code that finds a non-null handle must not take
        // it for a live advert.
        Assert.Same(banner, Held<BannerAdvert>(c, "bannerView"));
        Assert.Same(interstitial, Held<InterstitialAdvert>(c, "interstitialAd"));
    }

    [Fact]
    public void The_bindable_event_lists_are_never_raised()
    {
        using var f = Ready();
        var c = AdmobController.instance!;
        int raised = 0;
        c.OnAdLoadedEvent.Add(() => raised++);
        c.RequestAndLoadInterstitialAd();
        f.Deliver();
        f.Step();
        // Proves the load finished, so the zero below means the list was not raised and not that
        // nothing happened.
        Assert.NotNull(Held<InterstitialAdvert>(c, "interstitialAd"));
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Consent_success_is_announced_to_the_handlers_of_this_engine()
    {
        using var f = new AdsFixture();
        int heard = 0;
        UmpSuccessCallback handler = () => heard++;
        UmpManager.OnUmpSuccess += handler;
        try
        {
            f.Open();
            f.Step();
            f.Deliver();
            f.Step();
            f.Deliver();
            Assert.Equal(1, heard);
        }
        finally
        {
            // The event is static, so the handler comes off even when an assertion fails. The
            // count is compared with its earlier value because other handlers may be registered.
            int before = UmpManager.HandlerCount;
            UmpManager.OnUmpSuccess -= handler;
            Assert.Equal(before - 1, UmpManager.HandlerCount);
        }
    }
}
