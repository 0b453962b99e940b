/*
 * Checks that AdHandler passes load, show and hide calls on to its three ad controllers, and copes
 * when they are unset. OrderRecorder takes a controller's place and writes each call to a shared
 * list, so one list shows the order across all three. AdHandler.instance is static, so each test
 * resets the statics before and after its run.
 */
using CargoHaul.Game.Ads;

namespace CargoHaul.Game.Tests.Ads;

public sealed class AdFacadeTests
{
    private sealed class OrderRecorder : IAdFormatController
    {
        private readonly List<string> _calls;
        private readonly string _name;
        public OrderRecorder(List<string> calls, string name) { _calls = calls; _name = name; }
        public void LoadAd() => _calls.Add(_name + " load");
        public void ShowAd() => _calls.Add(_name + " show");
        public void HideAd() => _calls.Add(_name + " hide");
    }

    [Fact]
    public void Before_its_first_frame_the_facade_loads_interstitial_banner_rewarded_and_stays_across_loads()
    {
        AppStatics.Reset();
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var calls = new List<string>();
        engine.Scenes.Register(0, "Splash", s =>
        {
            var h = new GameObject(s.Engine, "AdHandler").AddComponent<AdHandler>();
            // Assigned in the reverse of the expected load order, so that order must come from the
            // facade and not from the assignments.
            h.RewardedAd = new OrderRecorder(calls, "rewarded");
            h.BannerAd = new OrderRecorder(calls, "banner");
            h.InterstitialAd = new OrderRecorder(calls, "interstitial");
        });
        engine.Scenes.Register(1, "MainMenu", _ => { });
        engine.Scenes.LoadScene(0);
        // The first frame sets the instance but loads nothing; the loads come with the second.
        engine.RunFrame(1f / 60f);
        Assert.NotNull(AdHandler.instance);
        Assert.Empty(calls);
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "interstitial load", "banner load", "rewarded load" }, calls);
        engine.Scenes.LoadScene(1);
        engine.RunFrame(1f / 60f);
        Assert.False(AdHandler.instance!.IsDestroyed);
        AdHandler.instance.showbanner();
        AdHandler.instance.hidebanner();
        AdHandler.instance.showInterstitial();
        AdHandler.instance.showreward();
        // Skips the three loads already checked.
        Assert.Equal(new[] { "banner show", "banner hide", "interstitial show", "rewarded show" }, calls.Skip(3));
        AppStatics.Reset();
    }

    [Fact]
    public void A_facade_with_its_controllers_unset_does_nothing_and_raises_no_error()
    {
        AppStatics.Reset();
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var h = new GameObject(engine, "AdHandler").AddComponent<AdHandler>();
        engine.RunFrame(1f / 60f);
        h.showInterstitial();
        h.showbanner();
        h.hidebanner();
        h.showreward();
        engine.RunFrame(1f / 60f);
        Assert.Empty(engine.Log.Lines);
        AppStatics.Reset();
    }
}
