/*
 * Checks the display settings as plain values and files. Offer builds the list of resolutions from
 * the monitor's modes, or from common sizes when there is no list, and Choose picks from such a
 * list with the native size to fall back on. The last test writes a preferences file and loads it
 * back, to pin down how saved mode names are read.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Window.Tests;

/// <summary>Which resolutions exclusive full screen offers, and how the window's mode is kept; no window needed.</summary>
public sealed class MonitorModeTests
{
    private static ScreenResolution R(int w, int h) => new(w, h);

    [Fact]
    public void Listed_modes_are_offered_once_each_largest_first_without_sizes_smaller_than_the_layout()
    {
        // 800×600 is dropped as too small and the repeated 1920×1080 appears once. 2560×1440 stays
        // although it is larger than the native size, because the monitor lists it.
        var offered = MonitorModes.Offer(R(1920, 1080), [R(1280, 720), R(1920, 1080), R(800, 600), R(1920, 1080), R(2560, 1440), R(1024, 768)]);
        Assert.Equal([R(2560, 1440), R(1920, 1080), R(1280, 720), R(1024, 768)], offered);
    }

    [Theory]
    [InlineData(1920, 1080, "1920×1080 1680×1050 1600×900 1440×900 1400×1050 1366×768 1280×960 1280×800 1280×720 1024×768")]
    [InlineData(1280, 720, "1280×720")]
    [InlineData(3440, 1440, "3440×1440 2560×1440 2560×1080 1920×1200 1920×1080 1680×1050 1600×1200 1600×900 1440×900 1400×1050 1366×768 1280×960 1280×800 1280×720 1024×768")]
    // A small screen still offers its own size.
    [InlineData(1000, 560, "1000×560")]
    public void Without_a_mode_list_the_native_size_and_the_common_sizes_that_fit_are_offered(int w, int h, string expected)
    {
        // Null means no mode list. A common size must then fit in both directions: 1280×720 leaves
        // out 1024×768, which is narrower but 48 too tall. Sizes go by width, then by height, so
        // 1280×960 comes before 1280×800.
        Assert.Equal(expected, string.Join(' ', MonitorModes.Offer(R(w, h), null)));
    }

    [Fact]
    public void A_resolution_no_longer_offered_falls_back_to_the_monitors_own()
    {
        var offered = new[] { R(1920, 1080), R(1280, 720) };
        Assert.Equal(R(1280, 720), MonitorModes.Choose(R(1280, 720), offered, R(1920, 1080)));
        Assert.Equal(R(1920, 1080), MonitorModes.Choose(R(1600, 900), offered, R(1920, 1080)));
        // The default value is 0×0, a resolution that was never set, and it also gives the native
        // size.
        Assert.Equal(R(1920, 1080), MonitorModes.Choose(default, offered, R(1920, 1080)));
    }

    /// <summary>
    /// Without a usable fullScreenMode, the full-screen mode follows the current mode if that is
    /// itself full screen, and is borderless otherwise. "windowed" does not count as a full-screen
    /// mode, and unknown words read as windowed and borderless instead of failing the load.
    /// </summary>
    [Theory]
    [InlineData("windowed", null, DisplayMode.Windowed, DisplayMode.Borderless)]
    // Files from before exclusive full screen: "fullscreen" was (and stays) borderless.
    [InlineData("fullscreen", null, DisplayMode.Borderless, DisplayMode.Borderless)]
    [InlineData("exclusive", null, DisplayMode.FullScreen, DisplayMode.FullScreen)]
    [InlineData("windowed", "exclusive", DisplayMode.Windowed, DisplayMode.FullScreen)]
    [InlineData("windowed", "windowed", DisplayMode.Windowed, DisplayMode.Borderless)]
    [InlineData("sideways", "upside", DisplayMode.Windowed, DisplayMode.Borderless)]
    public void The_saved_mode_reads_back(string mode, string? fullScreenMode, DisplayMode expected, DisplayMode expectedF11)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargohaul-modes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "preferences.json");
            // A null case leaves the key out altogether, as in a file that never had it, rather
            // than writing a JSON null.
            var extra = fullScreenMode != null ? $", \"fullScreenMode\": \"{fullScreenMode}\"" : "";
            // In a $$ string only doubled braces insert values; the single ones are the JSON's
            // own.
            File.WriteAllText(path, $$"""{ "window": { "width": 1280, "height": 720, "mode": "{{mode}}"{{extra}}, "resolutionWidth": 640, "resolutionHeight": 480 } }""");
            var saved = WindowPreferences.Load(path, new Log { ToConsole = false })!;
            Assert.Equal((expected, expectedF11), (saved.Mode, saved.FullScreenMode));
            // A resolution smaller than the layout is made for is not kept.
            Assert.False(saved.Resolution.IsSet);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
