/*
 * Covers what the menu does when it starts and what its main buttons cause: the keys saved on a
 * first run, music, steering schemes, sharing, store links and adverts. Tests that need earlier
 * saved data pass a callback to MenuFixture, which fills the settings store before the engine
 * exists; Open then runs the splash and the menu's first frames. Results are read from saved keys,
 * from static VehicleSettings flags, and from the fixture's recording adverts and app services.
 */
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// The steering flags are static and outlive a single menu, so tests that depend on them set them
/// explicitly before the step they check.
/// </summary>
public sealed class MenuStartTests
{
    [Fact]
    public void A_fresh_install_saves_exactly_the_first_run_keys()
    {
        using var f = new MenuFixture().Open();
        // Another 120 frames, two seconds of game time, give later writes a chance to happen
        // before the flush.
        f.Step(120);
        f.Saved.Flush();

        // A second store reads the file again, so the comparison covers what reached the disk and
        // not the values held in memory.
        var onDisk = new SettingsStore(Path.Combine(f.DataDir, SettingsStore.FileName), f.Log).Snapshot();
        var expected = new Dictionary<string, object>
        {
            ["TotalCash"] = 100,
            ["PlayerLock0"] = 1,
            ["PlayerLock1"] = 0,
            ["PlayerLock2"] = 0,
            ["PlayerLock3"] = 0,
            ["SelectedPlayer"] = 0,
            ["levels"] = 0,
            ["levels2"] = 0,
            // The level selector creates the picker's key, and the start-up applies (and so saves) scheme 0.
            ["CurrentLevel"] = 1,
            ["isLevelSelection"] = 0,
            ["music"] = 0,
            ["C_CONTROL"] = 0,
        };
        // Both sides are sorted by key because only the content matters. The match is exact: a new
        // key saved during start-up fails this test until it is added to the list.
        Assert.Equal(expected.OrderBy(k => k.Key), onDisk.OrderBy(k => k.Key));
        Assert.False(onDisk.ContainsKey("PlayerLock4"));
    }

    /// <summary>
    /// The saved state the menu starts from; FirstRun writes nothing in advance.
    /// </summary>
    public enum Start { FirstRun, MusicOff, BackFromLastLevel, Scheme5 }

    [Theory]
    [InlineData(Start.FirstRun)]
    [InlineData(Start.MusicOff)]
    [InlineData(Start.BackFromLastLevel)]
    [InlineData(Start.Scheme5)]
    public void Start_up(Start start)
    {
        // Open is called separately so the steering flag can be set between the constructor, which
        // resets the app's statics, and the start of the menu.
        using var f = new MenuFixture(s =>
        {
            if (start == Start.MusicOff) s.SetInt("music", 1);
            if (start == Start.BackFromLastLevel) s.SetInt("isLevelSelection", 1);
            if (start == Start.Scheme5) s.SetInt("C_CONTROL", 5);
        });
        // Flags from an earlier menu visit in this run; scheme 5 must leave them as they are.
        VehicleSettings.useAccelerometerForSteering = true;
        f.Open();
        var m = f.Menu;

        Assert.Equal(1, f.Banner.Shows);
        Assert.True(f.Log.Contains("Banner call for Main Menu"));
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(m.MenuPanel.ActiveSelf);
        // A saved isLevelSelection of 1 opens the level list once. Start-up sets the key back to
        // 0, so the following start shows the main panel alone.
        Assert.Equal(start == Start.BackFromLastLevel, m.LevelSelectionPanel.ActiveSelf);
        Assert.False(m.SettingPanel.ActiveSelf);
        Assert.False(m.StorePanel.ActiveSelf);
        Assert.Equal(0, f.Saved.GetInt("isLevelSelection"));

        // The music key is inverted: 1 means off. It pauses the engine's audio, makes isMusic
        // false and selects sprite 1, whereas 0 gives running audio and sprite 0.
        bool musicOff = start == Start.MusicOff;
        Assert.Equal(musicOff, f.Engine.Audio.Paused);
        Assert.Equal(!musicOff, m.isMusic);
        Assert.Same(m.MusicSoundOnOff[musicOff ? 1 : 0], m.Musicbtn!.Sprite);

        // Without a saved scheme, start-up applies scheme 0, which clears the tilt flag set above.
        // Scheme 5 is kept as saved and leaves the flag true.
        Assert.Equal(start == Start.Scheme5 ? 5 : 0, f.Saved.GetInt("C_CONTROL"));
        Assert.Equal(start == Start.Scheme5, VehicleSettings.useAccelerometerForSteering);
        Assert.False(VehicleSettings.useSteeringWheelForSteering);
    }

    [Fact]
    public void The_music_switch_pauses_all_audio_and_remembers_it()
    {
        using var f = new MenuFixture(s => s.SetInt("music", 1)).Open();
        var m = f.Menu;

        // Starting from a saved 1, the first call turns the music on and stores 0, and the second
        // returns to 1, so both directions are covered.
        m.music();
        Assert.Equal(0, f.Saved.GetInt("music"));
        Assert.False(f.Engine.Audio.Paused);
        Assert.Same(m.MusicSoundOnOff[0], m.Musicbtn!.Sprite);

        m.music();
        Assert.Equal(1, f.Saved.GetInt("music"));
        Assert.True(f.Engine.Audio.Paused);
        Assert.Same(m.MusicSoundOnOff[1], m.Musicbtn.Sprite);
    }

    /// <summary>
    /// Schemes 0, 1 and 2 set both flags and return to the main panel. Other numbers, such as 5 and
    /// -1, are still saved but leave the flags and the open settings panel alone.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true)]
    [InlineData(1, true, false, true)]
    [InlineData(2, false, true, true)]
    [InlineData(5, true, true, false)]
    [InlineData(-1, true, true, false)]
    public void Steering_schemes(int scheme, bool tilt, bool wheel, bool closesSettings)
    {
        using var f = new MenuFixture().Open();
        f.Menu.OnClickSetting();
        // Both flags start as true so that clearing them can be seen: scheme 1 must turn the wheel
        // off, and scheme 0 must turn off both.
        VehicleSettings.useAccelerometerForSteering = true;
        VehicleSettings.useSteeringWheelForSteering = true;

        f.Menu.ChangeController(scheme);

        Assert.Equal(scheme, f.Saved.GetInt("C_CONTROL"));
        Assert.Equal(tilt, VehicleSettings.useAccelerometerForSteering);
        Assert.Equal(wheel, VehicleSettings.useSteeringWheelForSteering);
        Assert.Equal(!closesSettings, f.Menu.SettingPanel.ActiveSelf);
        Assert.Equal(closesSettings, f.Menu.MenuPanel.ActiveSelf);
    }

    [Fact]
    public void The_scheme_cards_choose_and_mark_the_scheme()
    {
        using var f = new MenuFixture().Open();
        f.Menu.OnClickSetting();
        MenuFixture.ButtonIn(f.Menu.SettingPanel, "Scheme Wheel").Click();
        Assert.False(f.Menu.SettingPanel.ActiveSelf);
        // Choosing a card closes the settings, so they are opened again before the marker is read.
        // Badges are indexed by scheme, and the wheel card is scheme 2, so only the third is lit.
        f.Menu.OnClickSetting();
        Assert.Equal(2, f.Saved.GetInt("C_CONTROL"));
        Assert.True(VehicleSettings.useSteeringWheelForSteering);
        var marker = f.Menu.SettingPanel.GetComponentInChildren<ControlSchemeMarker>(includeInactive: true)!;
        Assert.Equal(new[] { false, false, true }, marker.badges.Select(b => b.ActiveSelf));
    }

    [Fact]
    public void The_share_button_shares_the_store_link_instead_of_opening_a_page()
    {
        using var f = new MenuFixture().Open();
        var sheet = CargoHaul.Kits.Share.ShareSheet.Of(f.Engine);
        // The clipboard tool is replaced before the click with one that sees no environment
        // variables, which keeps the result independent of the desktop running the test.
        sheet.Clipboard = new CargoHaul.Kits.Share.ClipboardTool { GetEnv = _ => null };
        f.Menu.MenuPanel.FindDescendant("Share")!.GetComponent<Button>()!.Click();
        Assert.True(sheet.IsShowing);
        Assert.Equal(DeploymentSettings.Current.StoreDetailsUrl, sheet.Text);
        Assert.Empty(f.App.OpenedUrls);
    }

    [Fact]
    public void Store_links_open_the_game_and_developer_pages_and_change_nothing_else()
    {
        using var f = new MenuFixture().Open();
        var details = DeploymentSettings.Current.StoreDetailsUrl;
        Assert.EndsWith("/store/apps/details?id=com.pellutrix.dunsaberquay", details);
        Assert.StartsWith("https://", details);

        // Unlike the Share button, which shows the sheet, OnClickShare opens the details page
        // directly. The recorded list keeps call order: details for sharing, details for rating,
        // then the developer page.
        f.Menu.OnClickShare();
        f.Menu.OnClicRateUs();
        f.Menu.OnClickMoreGames();

        Assert.Equal(new[] { details, details, DeploymentSettings.Current.StoreDeveloperUrl }, f.App.OpenedUrls);
        Assert.EndsWith("/store/apps/developer?id=com.pellutrix.dunsaberquay", f.App.OpenedUrls[2]);
        Assert.True(f.Menu.MenuPanel.ActiveSelf);
    }

    [Fact]
    public void Play_opens_the_garage_behind_an_advert_break_and_the_store_button_does_not()
    {
        using var f = new MenuFixture().Open();
        var m = f.Menu;

        m.OnclickPlay();
        Assert.True(m.StorePanel.ActiveSelf);
        Assert.True(m.StoreElements.ActiveSelf);
        // The garage has its own scene objects, so opening it turns the main camera off, and going
        // back must turn it on again.
        Assert.False(m.MainCam.ActiveSelf);
        Assert.False(m.MenuPanel.ActiveSelf);
        Assert.True(m.LoadingPanel.ActiveSelf);

        // At 60 frames a second this is 72 frames, and the next 0.1 seconds adds 6. The advert
        // must therefore appear after frame 72 and no later than frame 78, behind a loading panel
        // that is gone by frame 138.
        f.Seconds(1.2f);
        Assert.Equal(0, f.Interstitial.Shows);
        f.Seconds(0.1f);
        Assert.Equal(1, f.Interstitial.Shows);
        Assert.True(m.LoadingPanel.ActiveSelf);
        f.Seconds(1f);
        Assert.False(m.LoadingPanel.ActiveSelf);

        m.ShowMenu();
        m.OnclickStore();
        // These 150 frames outlast the 138 of the Play route, so an advert wrongly started by the
        // store button would have raised the count above 1.
        f.Seconds(2.5f);
        Assert.Equal(1, f.Interstitial.Shows);
        Assert.True(m.StorePanel.ActiveSelf);

        MenuFixture.ButtonIn(m.StorePanel, "Back").Click();
        Assert.True(m.MenuPanel.ActiveSelf);
        Assert.True(m.MainCam.ActiveSelf);
        Assert.False(m.StoreElements.ActiveSelf);
    }

    [Fact]
    public void The_rewarded_video_button_asks_for_a_rewarded_advert()
    {
        using var f = new MenuFixture().Open();
        // Goes through the real button, so it checks the binding as well as the request that
        // reaches the advert facade.
        MenuFixture.ButtonIn(f.Menu.MenuPanel, "RewardedVideo").Click();
        Assert.Equal(1, f.Rewarded.Shows);
    }
}
