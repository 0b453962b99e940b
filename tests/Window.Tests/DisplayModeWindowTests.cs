/*
 * Drives real windows through display mode and vsync changes and compares what the window library
 * reports with what was requested. Each test passes Run a callback that counts frames, acts on
 * chosen ones and stores readings; assertions run after the loop ends. The mode test runs two
 * hosts over one preferences file, so the second shows what the first saved. Prefs and Host come
 * from the base class, while Tool sends key presses from outside the process.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using CargoHaul.Engine;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;

namespace CargoHaul.Window.Tests;

/// <summary>Exclusive full screen beside the window and borderless full screen: switched from the settings and by F11, kept across runs.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayModeWindowTests() : OwnPreferencesTest("mode")
{
    /// <summary>
    /// Reads the live window, so it is only meaningful inside a run's callback.
    /// </summary>
    private static Vector2 Size() => new(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());

    /// <summary>
    /// Compares all four window edges with the current monitor. The monitor's origin is included
    /// because a second monitor does not start at (0, 0).
    /// </summary>
    private static bool OnScreen()
    {
        var at = Rl.Raylib.GetWindowPosition();
        int m = Rl.Raylib.GetCurrentMonitor();
        var origin = Rl.Raylib.GetMonitorPosition(m);
        return at.X >= origin.X && at.Y >= origin.Y &&
               at.X + Rl.Raylib.GetScreenWidth() <= origin.X + Rl.Raylib.GetMonitorWidth(m) &&
               at.Y + Rl.Raylib.GetScreenHeight() <= origin.Y + Rl.Raylib.GetMonitorHeight(m);
    }

    [Fact]
    public void Exclusive_full_screen_from_the_settings_then_F11_and_Alt_Enter_go_back_to_the_saved_window_and_the_mode_is_kept()
    {
        Display.Require();
        QuickInputWindowTests.RequireInputTool();
        // Seeds a known window, 1100 by 650 at (30, 40). The later checks expect exactly these
        // numbers each time the window returns from full screen.
        File.WriteAllText(Prefs, """{ "window": { "width": 1100, "height": 650, "x": 30, "y": 40, "mode": "windowed" } }""");

        // First run: the player picks exclusive full screen at a size the monitor does not have, then F11 twice.
        var engine = new GameEngine();
        var host = Host(engine);
        int frame = 0;
        // Everything starts at its default, so a step that never ran leaves zero sizes that the
        // comparisons below reject.
        Vector2 monitor = default, full = default, back = default, again = default;
        DisplayMode afterPick = default, afterF11 = default, afterSecondF11 = default;
        bool fullFlag = false, backOnScreen = false;
        Vector2 backAt = default;
        IReadOnlyList<ScreenResolution> offered = [];
        host.Run(400, () =>
        {
            frame++;
            // The display server answers a resize a little later: give each frame real time.
            Thread.Sleep(15);
            if (frame == 3)
            {
                int m = Rl.Raylib.GetCurrentMonitor();
                monitor = new Vector2(Rl.Raylib.GetMonitorWidth(m), Rl.Raylib.GetMonitorHeight(m));
                offered = engine.Render.Resolutions;
                // The size is set before the mode, so the request is already in place when the
                // switch happens.
                engine.Render.FullScreenResolution = new ScreenResolution(1000, 500);
                engine.Render.DisplayMode = DisplayMode.FullScreen;
                Tool("mousemove", "300", "300");
            }
            // Each checkpoint records the result of the previous switch before sending the next
            // key. The gap from frame 3 to 45 is 42 frames of at least 15 ms, about 630 ms for the
            // display server to settle.
            if (frame == 45)
            {
                afterPick = host.Mode;
                fullFlag = Rl.Raylib.IsWindowFullscreen();
                full = Size();
                Tool("key", "F11");
            }
            if (frame == 85)
            {
                afterF11 = host.Mode;
                back = Size();
                backAt = Rl.Raylib.GetWindowPosition();
                backOnScreen = OnScreen();
                Tool("key", "F11");
            }
            if (frame == 125)
            {
                afterSecondF11 = host.Mode;
                again = Size();
            }
            return frame >= 130;
        });
        Assert.Contains(new ScreenResolution((int)monitor.X, (int)monitor.Y), offered);
        // && binds tighter than ||: an offered size must meet both minimums, or else be the
        // monitor's own size, which is allowed even when it is smaller.
        Assert.All(offered, r => Assert.True(r.Width >= WindowOptions.MinimumWidth && r.Height >= WindowOptions.MinimumHeight || r == new ScreenResolution((int)monitor.X, (int)monitor.Y)));
        Assert.Equal(DisplayMode.FullScreen, afterPick);
        Assert.True(fullFlag, "the window library did not report exclusive full screen");
        // 1000×500 is offered nowhere: the monitor's own size is used.
        Assert.Equal(monitor, full);
        Assert.Equal(DisplayMode.Windowed, afterF11);
        Assert.Equal(new Vector2(1100, 650), back);
        Assert.Equal(new Vector2(30, 40), backAt);
        Assert.True(backOnScreen, "the window came back off the screen");
        // F11 goes to the full-screen mode last chosen, not to borderless.
        Assert.Equal(DisplayMode.FullScreen, afterSecondF11);
        Assert.Equal(monitor, again);
        var saved = Section();
        // The run ended in full screen, yet width and height must still hold the windowed size, or
        // the next return to a window would use the monitor's size. The file spells this mode
        // "exclusive".
        Assert.Equal(("exclusive", "exclusive", 1100, 650), ((string)saved["mode"]!, (string)saved["fullScreenMode"]!, (int)saved["width"]!, (int)saved["height"]!));

        // Second run: opens in exclusive full screen; Alt+Enter brings the window back where it was.
        engine = new GameEngine();
        // A fresh engine and host carry nothing over from the first run, so the starting mode has
        // to come from the file.
        host = Host(engine);
        frame = 0;
        DisplayMode startedIn = default, ended = default;
        Vector2 startedAt = default, windowed = default, windowedAt = default;
        host.Run(300, () =>
        {
            frame++;
            Thread.Sleep(15);
            if (frame == 40)
            {
                startedIn = host.Mode;
                startedAt = Size();
                Tool("mousemove", "300", "300");
                // Sent only after the starting mode and size are recorded, so the switch cannot
                // affect those readings.
                Tool("key", "alt+Return");
            }
            if (frame == 80)
            {
                ended = host.Mode;
                windowed = Size();
                windowedAt = Rl.Raylib.GetWindowPosition();
            }
            return frame >= 82;
        });
        Assert.Equal(DisplayMode.FullScreen, startedIn);
        Assert.Equal(monitor, startedAt);
        // The settings show the size in use, not the unusable one asked for last time.
        Assert.Equal(new ScreenResolution((int)monitor.X, (int)monitor.Y), engine.Render.FullScreenResolution);
        Assert.Equal(DisplayMode.Windowed, ended);
        Assert.Equal((new Vector2(1100, 650), new Vector2(30, 40)), (windowed, windowedAt));
        saved = Section();
        // The current mode and the preferred full-screen mode are stored separately. Going back to
        // a window changes the first and must leave the second at "exclusive".
        Assert.Equal(("windowed", "exclusive"), ((string)saved["mode"]!, (string)saved["fullScreenMode"]!));
    }

    [Fact]
    public void VSync_switched_while_running_reaches_the_window_at_once()
    {
        Display.Require();
        var engine = new GameEngine();
        var host = new WindowHost(engine, new WindowOptions { Audio = false });
        int frame = 0;
        // Each flag starts at the opposite of its expected value, so a checkpoint that is never
        // reached fails its assertion.
        bool startOn = false, offAfter = true, onAgain = false;
        host.Run(60, () =>
        {
            frame++;
            if (frame == 2)
            {
                startOn = Rl.Raylib.IsWindowState(Rl.ConfigFlags.VSyncHint);
                // Set inside the callback and read two frames later, which gives the host a frame
                // to pass the change on.
                engine.Render.VSync = false;
            }
            if (frame == 4)
            {
                offAfter = Rl.Raylib.IsWindowState(Rl.ConfigFlags.VSyncHint);
                engine.Render.VSync = true;
            }
            if (frame == 6) onAgain = Rl.Raylib.IsWindowState(Rl.ConfigFlags.VSyncHint);
            return frame >= 6;
        });
        Assert.True(startOn, "vsync was not on when the window opened");
        Assert.False(offAfter, "turning vsync off did not reach the window");
        Assert.True(onAgain, "turning vsync back on did not reach the window");
    }

    /// <summary>
    /// Parses the file afresh on each call, so it shows what the latest run has saved. A missing
    /// section throws and fails the test.
    /// </summary>
    private JsonObject Section() => JsonNode.Parse(File.ReadAllText(Prefs))![WindowPreferences.Section]!.AsObject();

    private static void Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }
}
