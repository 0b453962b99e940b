/*
 * Follows a banner through loading, showing, hiding, clicking and destruction. Make creates the
 * banner and records its events as short texts, so a test can compare their exact order.
 * Visibility and position are read from the House banner canvas after a Step, while events are
 * read after a Deliver. A banner needs both a finished load and a Show call, in either order,
 * before it appears.
 */
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Tests.Ads;

public sealed class BannerAdvertTests
{
    private static (BannerAdvert Banner, List<string> Events) Make(KitRig rig, BannerPosition position = BannerPosition.Top)
    {
        var banner = rig.Network.CreateBanner(AdUnitIds.TestBanner, BannerSize.Standard, position);
        var events = new List<string>();
        void Add(string e)
        {
            // The lock is there because advert events can be raised on a worker thread while the
            // list belongs to the test.
            lock (events) events.Add(e);
        }
        banner.Loaded += () => Add("loaded");
        banner.LoadFailed += e => Add($"load failed {e.Code}");
        banner.ImpressionRecorded += () => Add("impression");
        banner.Paid += v => Add($"paid {v.Value}");
        banner.Clicked += () => Add("clicked");
        banner.FullScreenOpened += () => Add("opened");
        banner.FullScreenClosed += () => Add("closed");
        return (banner, events);
    }

    [Fact]
    public void A_banner_shows_at_the_top_only_once_loaded_and_asked_and_counts_one_impression_per_advert()
    {
        var rig = new KitRig();
        var (banner, events) = Make(rig);
        rig.Step();
        Assert.False(rig.Showing("House banner"));
        // Asking to show before any load leaves the strip hidden, but the request is remembered:
        // the load below makes it appear without a second Show.
        banner.Show();
        rig.Step();
        Assert.False(rig.Showing("House banner"));

        banner.Load(new AdvertRequest());
        rig.Deliver();
        rig.Step();
        Assert.True(rig.Showing("House banner"));
        var rect = rig.Find("House banner", "Strip")!.GetComponent<RectTransform>()!.GetRect();
        Assert.Equal(0, rect.Y);
        Assert.Equal(640, rect.Center.X, 3);
        // The strip starts at the top edge and is centred on x = 640, running from 381 to 899.
        Assert.Equal(512 + 6, rect.Width, 3);

        banner.Hide();
        rig.Step();
        Assert.False(rig.Showing("House banner"));
        // Showing the same advert again must add no second impression or payment; the load after
        // this brings a new advert, which earns its own.
        banner.Show();
        rig.Step();
        rig.Deliver();
        Assert.Equal(new[] { "loaded", "impression", "paid 1200" }, events);

        banner.Load(new AdvertRequest());
        rig.Deliver();
        rig.Step();
        rig.Deliver();
        Assert.Equal(new[] { "loaded", "impression", "paid 1200", "loaded", "impression", "paid 1200" }, events);

        banner.Destroy();
        rig.Step();
        Assert.DoesNotContain(rig.Engine.Scenes.PersistentScene.RootObjects, r => r.Name == "House banner");
        // After Destroy a Show has no effect, and the canvas is already gone from the persistent
        // scene.
        banner.Show();
        Assert.False(banner.IsShown);
    }

    [Fact]
    public void A_bottom_banner_sits_on_the_bottom_edge_and_a_failed_load_shows_nothing()
    {
        var rig = new KitRig(new AdNetworkSettings { LatencyMs = 0, FailingLoads = new HashSet<AdFormat> { AdFormat.Banner } });
        var (banner, events) = Make(rig, BannerPosition.Bottom);
        banner.Show();
        banner.Load(new AdvertRequest());
        rig.Deliver();
        rig.Step();
        Assert.Equal(new[] { $"load failed {AdvertError.NoFill}" }, events);
        Assert.False(rig.Showing("House banner"));
        var rect = rig.Find("House banner", "Strip")!.GetComponent<RectTransform>()!.GetRect();
        // Y grows downwards, so the strip's top plus its height must land on 720, the bottom edge.
        // The position holds even though the failed load keeps the strip hidden.
        Assert.Equal(720, rect.Y + rect.Height, 3);
    }

    [Fact]
    public void Clicking_a_banner_opens_its_landing_page_over_the_held_game()
    {
        var rig = new KitRig();
        var (banner, events) = Make(rig);
        banner.Load(new AdvertRequest());
        banner.Show();
        rig.Deliver();
        rig.Step();
        // The landing page is a full-screen advert canvas of its own, so it holds the game, and
        // leaving it is what reports closed.
        rig.Click("House banner", "Title");
        Assert.True(rig.Engine.Suspended);
        Assert.Equal("Back to the game", rig.Find("House advert", "Continue")!.GetChild(0).GetComponent<Text>()!.Value);
        rig.Click("House advert", "Continue");
        rig.Deliver();
        Assert.False(rig.Engine.Suspended);
        Assert.Equal(new[] { "loaded", "impression", "paid 1200", "clicked", "opened", "closed" }, events);
    }
}
