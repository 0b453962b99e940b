using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;

namespace CargoHaul.Window.Tests;

/// <summary>The game's window on the desktop: its first size, full screen on F11, and its place kept across runs.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests() : OwnPreferencesTest("place")
{
    [Fact]
    public void First_launch_fills_the_screen_at_16_by_9_then_F11_and_the_placement_carry_over_to_the_next_run()
    {
        WindowTests.RequireDisplay();
        QuickInputWindowTests.RequireInputTool();

        // First launch: no preferences yet.
        var engine = new GameEngine();
        var host = Host(engine);
        int frame = 0;
        Vector2 first = default, monitor = default;
        host.Run(200, () =>
        {
            frame++;
            // The display server answers a resize a little later: give each frame real time.
            Thread.Sleep(15);
            if (frame == 3)
            {
                first = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
                int m = Rl.Raylib.GetCurrentMonitor();
                monitor = new Vector2(Rl.Raylib.GetMonitorWidth(m), Rl.Raylib.GetMonitorHeight(m));
                // The player makes the window smaller and moves it.
                Rl.Raylib.SetWindowSize(1100, 650);
                Rl.Raylib.SetWindowPosition(30, 40);
            }
            return frame >= 12;
        });
        Assert.True(first.X <= monitor.X && first.Y <= monitor.Y, $"window {first} is larger than the screen {monitor}");
        Assert.InRange(first.X / first.Y, 16f / 9f - 0.01f, 16f / 9f + 0.01f);
        // As large as fits: one side meets the screen (no window frame under a bare display server).
        Assert.True(first.X >= monitor.X - 2 || first.Y >= monitor.Y - 100, $"window {first} is not the largest 16:9 size on {monitor}");
        var saved = Section();
        Assert.Equal((1100, 650, 30, 40, "windowed"), ((int)saved["width"]!, (int)saved["height"]!, (int)saved["x"]!, (int)saved["y"]!, (string)saved["mode"]!));

        // Second run: where the player left it; F11 goes full screen, which is kept.
        engine = new GameEngine();
        host = Host(engine);
        frame = 0;
        Vector2 reopened = default, reopenedAt = default, full = default;
        bool fullScreen = false;
        host.Run(300, () =>
        {
            frame++;
            // The display server answers a resize a little later: give each frame real time.
            Thread.Sleep(15);
            if (frame == 3)
            {
                reopened = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
                reopenedAt = Rl.Raylib.GetWindowPosition();
                Tool("mousemove", "300", "300");
            }
            if (frame == 8) Tool("key", "F11");
            if (frame == 20)
            {
                full = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
                fullScreen = host.FullScreen;
            }
            return frame >= 22;
        });
        Assert.Equal(new Vector2(1100, 650), reopened);
        Assert.Equal(new Vector2(30, 40), reopenedAt);
        Assert.True(fullScreen, "F11 did not switch to full screen");
        Assert.Equal(monitor, full);
        saved = Section();
        Assert.Equal("fullscreen", (string)saved["mode"]!);
        Assert.Equal((1100, 650), ((int)saved["width"]!, (int)saved["height"]!));

        // Third run: opens full screen; Alt+Enter brings the window back at its size.
        engine = new GameEngine();
        host = Host(engine);
        frame = 0;
        bool startedFull = false;
        Vector2 back = default;
        host.Run(300, () =>
        {
            frame++;
            // The display server answers a resize a little later: give each frame real time.
            Thread.Sleep(15);
            if (frame == 6)
            {
                startedFull = host.FullScreen && Rl.Raylib.GetScreenWidth() == (int)monitor.X;
                Tool("mousemove", "300", "300");
            }
            if (frame == 10) Tool("key", "alt+Return");
            if (frame == 20) back = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
            return frame >= 22;
        });
        Assert.True(startedFull, "the window did not reopen full screen");
        Assert.Equal(new Vector2(1100, 650), back);
        Assert.Equal("windowed", (string)Section()["mode"]!);
    }

    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1040, 1848, 1039)]
    [InlineData(1024, 738, 1024, 576)]
    [InlineData(2560, 1040, 1848, 1039)]
    [InlineData(3840, 2160, 3840, 2160)]
    [InlineData(800, 600, 800, 450)]
    [InlineData(0, 0, 0, 0)]
    public void The_first_window_is_the_largest_16_by_9_that_fits_the_work_area(int workW, int workH, int w, int h)
    {
        Assert.Equal((w, h), WindowOptions.FirstLaunchSize(workW, workH));
    }

    [Fact]
    public void The_window_section_keeps_the_other_settings_and_a_bad_file_is_kept_aside()
    {
        var log = new Log { ToConsole = false };
        File.WriteAllText(Prefs, """{ "audio": { "master": 70 }, "window": { "width": 900 } }""");
        // A section without a usable size opens the default window.
        Assert.Null(WindowPreferences.Load(Prefs, log));

        new WindowPreferences { Width = 1500, Height = 844, X = -1800, Y = 20, Mode = DisplayMode.FullScreen, FullScreenMode = DisplayMode.FullScreen, Resolution = new ScreenResolution(1920, 1080) }.Save(Prefs, log);
        var root = JsonNode.Parse(File.ReadAllText(Prefs))!.AsObject();
        Assert.Equal(70, (int)root["audio"]!["master"]!);
        Assert.Equal(new WindowPreferences { Width = 1500, Height = 844, X = -1800, Y = 20, Mode = DisplayMode.FullScreen, FullScreenMode = DisplayMode.FullScreen, Resolution = new ScreenResolution(1920, 1080) }, WindowPreferences.Load(Prefs, log));

        File.WriteAllText(Prefs, "{ not json");
        Assert.Null(WindowPreferences.Load(Prefs, log));
        Assert.False(File.Exists(Prefs));
        var aside = Assert.Single(Directory.GetFiles(Dir, "preferences.json.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Single(log.Lines, l => l.Text.Contains("could not be read", StringComparison.Ordinal));

        // Nothing is written over a file that is there but unreadable as an object.
        File.WriteAllText(Prefs, "[1, 2]");
        new WindowPreferences { Width = 1200, Height = 675 }.Save(Prefs, log);
        Assert.Equal("[1, 2]", File.ReadAllText(Prefs));
    }

    private JsonObject Section() => JsonNode.Parse(File.ReadAllText(Prefs))![WindowPreferences.Section]!.AsObject();

    private static void Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }
}
