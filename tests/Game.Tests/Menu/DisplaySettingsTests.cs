/*
 * Checks the display options in the menu's sound panel against three things that must agree: the
 * button captions, the live render settings and the stored preferences. The first two tests click
 * their way to the panel through a MenuFixture, press buttons by object name and compare captions
 * with f.Engine.Render. The first then loads the written file into a second engine. The last two
 * need no menu and call DisplayPreferences directly, for the order of the frame caps and for
 * stored numbers outside the usable range.
 */
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Tests.Menu;

public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Searches at any depth and reads the first Text found under the named object, so renaming a
    /// button object makes this throw and the test fail.
    /// </summary>
    private static string Caption(GameObject panel, string name) => panel.FindDescendant(name)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Clicks without a pointer and without running a frame, so an assertion straight after it
    /// proves that the change does not wait for the next frame.
    /// </summary>
    private static void Press(GameObject panel, string name) => panel.FindDescendant(name)!.GetComponent<Button>()!.Click();

    [Fact]
    public void The_display_buttons_change_the_render_settings_at_once_and_are_kept_across_runs()
    {
        using var f = new MenuFixture().Open();
        var render = f.Engine.Render;
        f.Menu.OnClickSetting();
        f.Step();
        f.Menu.SettingPanel.FindDescendant("Sound")!.GetComponent<Button>()!.Click();
        f.Step();
        var panel = f.Menu.SettingPanel.FindChild("SoundPanel")!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(("VSync: on", "Frame cap: none", "Quality: high", "Anti-aliasing: off"),
            (Caption(panel, "VSync"), Caption(panel, "FrameCap"), Caption(panel, "Quality"), Caption(panel, "AntiAliasing")));
        Assert.Equal((true, 0, 1f, 1f, false), (render.VSync, render.FrameRateCap, render.DrawDistance, render.ParticleDensity, render.AntiAliasing));

        Press(panel, "VSync");
        // Two presses take the cap from 0 over 30 to 60, while a single press of Quality goes from
        // high round to low.
        Press(panel, "FrameCap");
        Press(panel, "FrameCap");
        Press(panel, "Quality");
        Press(panel, "AntiAliasing");
        Assert.Equal((false, 60, true), (render.VSync, render.FrameRateCap, render.AntiAliasing));
        Assert.Equal(DisplayPreferences.DrawDistanceOf(DisplayPreferences.QualityLevel.Low), render.DrawDistance);
        Assert.Equal(DisplayPreferences.SnowDensityOf(DisplayPreferences.QualityLevel.Low), render.ParticleDensity);
        Assert.True(render.EffectiveFogEnd < render.FogEnd);
        Assert.True(render.TerrainFarStep > 1 && render.TerrainDetailDistance < float.PositiveInfinity, "low quality draws the terrain as finely as high");
        Assert.Equal(("VSync: off", "Frame cap: 60", "Quality: low", "Anti-aliasing: on"),
            (Caption(panel, "VSync"), Caption(panel, "FrameCap"), Caption(panel, "Quality"), Caption(panel, "AntiAliasing")));

        // Each press is saved: the next run reads the same settings and hands them to its render settings.
        var again = new PreferencesStore(Path.Combine(f.DataDir, PreferencesStore.FileName), f.Log);
        // The two engines have no render settings in common, so equal values below can only have
        // travelled through the file in f.DataDir.
        var next = new GameEngine(preferences: again);
        GameBootstrap.Configure(next, new GameOptions());
        Assert.Equal((false, 60, true), (next.Render.VSync, next.Render.FrameRateCap, next.Render.AntiAliasing));
        Assert.Equal(DisplayPreferences.QualityLevel.Low, DisplayPreferences.QualityOf(again));
        Assert.Equal(render.DrawDistance, next.Render.DrawDistance);
        Assert.Equal(render.ParticleDensity, next.Render.ParticleDensity);
        // Display choices belong to the preferences file; the store that holds the game's progress
        // must not gain keys for them.
        Assert.False(f.Saved.HasKey("vsync"));
        Assert.False(f.Saved.HasKey("quality"));
    }

    [Fact]
    public void The_display_button_steps_through_the_modes_and_the_resolution_through_the_monitors_list()
    {
        using var f = new MenuFixture().Open();
        var render = f.Engine.Render;
        // What a window puts there when it opens.
        render.Resolutions = [new(2560, 1440), new(1920, 1080), new(1280, 720)];
        // The middle entry of the list is the start, so the first press reaches the last entry and
        // the second has to wrap to the first.
        render.FullScreenResolution = new(1920, 1080);
        f.Menu.OnClickSetting();
        f.Step();
        f.Menu.SettingPanel.FindDescendant("Sound")!.GetComponent<Button>()!.Click();
        f.Step();
        var panel = f.Menu.SettingPanel.FindChild("SoundPanel")!;
        Assert.Equal(("Display: windowed", "Resolution: 1920×1080"), (Caption(panel, "DisplayMode"), Caption(panel, "Resolution")));

        // Each row holds the current mode, the full-screen mode kept for F11 and the caption, read
        // one frame after the press.
        var seen = new List<(DisplayMode, DisplayMode, string)>();
        for (int i = 0; i < 3; i++)
        {
            Press(panel, "DisplayMode");
            f.Step();
            seen.Add((render.DisplayMode, render.FullScreenMode, Caption(panel, "DisplayMode")));
        }
        Assert.Equal([
            (DisplayMode.Borderless, DisplayMode.Borderless, "Display: borderless"),
            (DisplayMode.FullScreen, DisplayMode.FullScreen, "Display: full screen"),
            // Back to the window: F11 keeps going to the full-screen mode last picked.
            (DisplayMode.Windowed, DisplayMode.FullScreen, "Display: windowed"),
        ], seen);

        Press(panel, "Resolution");
        f.Step();
        Assert.Equal((new ScreenResolution(1280, 720), "Resolution: 1280×720"), (render.FullScreenResolution, Caption(panel, "Resolution")));
        Press(panel, "Resolution");
        f.Step();
        Assert.Equal(new ScreenResolution(2560, 1440), render.FullScreenResolution);

        // F11 in the window changes the mode while the panel is open: the button follows.
        render.DisplayMode = DisplayMode.Borderless;
        // No button was pressed here, so the caption can only follow if the panel reads the render
        // settings again during a frame.
        f.Step();
        Assert.Equal("Display: borderless", Caption(panel, "DisplayMode"));
    }

    /// <summary>
    /// The cap goes from 144 to 0, which means no cap, and from there back to 30. A value that is
    /// not offered, such as 75, also continues at 30.
    /// </summary>
    [Theory]
    [InlineData(30, 60)]
    [InlineData(144, 0)]
    [InlineData(0, 30)]
    [InlineData(75, 30)]
    public void The_frame_cap_steps_through_the_offered_caps_and_round(int cap, int next) =>
        Assert.Equal(next, DisplayPreferences.NextCap(cap));

    /// <summary>
    /// A cap that is not offered reads as 0, so 75 becomes uncapped while 144 and 30 stay. Quality
    /// is clamped to its range: 9 becomes 2 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(75, 9, 0, 2)]
    [InlineData(144, -1, 144, 0)]
    [InlineData(30, 1, 30, 1)]
    public void Stored_values_out_of_range_read_as_usable_ones(int storedCap, int storedQuality, int cap, int quality)
    {
        var prefs = new PreferencesStore();
        // A plain int preference under the same name puts the raw number into the store, so the
        // bad value is met when Apply reads it.
        prefs.Set(new Preference<int>(DisplayPreferences.FrameRateCap.Name, 0), storedCap);
        prefs.Set(new Preference<int>(DisplayPreferences.Quality.Name, 0), storedQuality);
        var render = new CargoHaul.Engine.Rendering.RenderSettings();
        DisplayPreferences.Apply(prefs, render);
        Assert.Equal(cap, render.FrameRateCap);
        Assert.Equal(DisplayPreferences.DrawDistanceOf((DisplayPreferences.QualityLevel)quality), render.DrawDistance);
    }
}
