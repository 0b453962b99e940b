using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.UI;
using Rl = Raylib_cs;

namespace CargoHaul.Window.Tests;

/// <summary>
/// A click and a key tap that go down and up between two frames, as a touchpad tap or a synthetic click does,
/// sent to a real window by the desktop's own input tool while the game is between frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests
{
    [Fact]
    public void An_instant_click_presses_a_button_and_an_instant_key_tap_is_seen_for_one_frame()
    {
        WindowTests.RequireDisplay();
        RequireInputTool();
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject(engine, "Button", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        // What the game saw, frame by frame.
        var pointerDown = new List<bool>();
        var spaceDown = new List<bool>();
        int spacePressedFrames = 0, spaceReleasedFrames = 0;
        engine.FrameEnded += () =>
        {
            pointerDown.Add(engine.Input.GetMouseButton(0));
            spaceDown.Add(engine.Input.GetKey(KeyCode.Space));
            if (engine.Input.GetKeyDown(KeyCode.Space)) spacePressedFrames++;
            if (engine.Input.GetKeyUp(KeyCode.Space)) spaceReleasedFrames++;
        };

        var host = new WindowHost(engine, new WindowOptions { VSync = false, Audio = false });
        int frame = 0;
        host.Run(400, () =>
        {
            frame++;
            if (frame == 5)
            {
                var pos = Rl.Raylib.GetWindowPosition();
                var centre = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight()) / 2;
                Tool("mousemove", ((int)(pos.X + centre.X)).ToString(CultureInfo.InvariantCulture), ((int)(pos.Y + centre.Y)).ToString(CultureInfo.InvariantCulture));
            }
            // The tool returns once both halves were sent: down and up reach the window in the same poll.
            if (frame == 15) Tool("click", "1");
            if (frame == 25) Tool("key", "space");
            return frame >= 40;
        });

        Assert.True(host.CatchesQuickClicks, "the window library's button callback could not be reached");
        Assert.Equal(1, clicks);
        Assert.Equal(1, pointerDown.Count(d => d));
        Assert.Equal(1, spaceDown.Count(d => d));
        Assert.Equal(1, spacePressedFrames);
        Assert.Equal(1, spaceReleasedFrames);
        // Down on the frame right after the tool ran, up again on the next.
        int downAt = pointerDown.IndexOf(true);
        Assert.False(pointerDown[downAt + 1]);
        int keyAt = spaceDown.IndexOf(true);
        Assert.True(keyAt > downAt, "the key tap should come after the click");
    }

    internal static void RequireInputTool()
    {
        if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Assert.Fail("This window test sends real input with xdotool: install it (apt-get install xdotool).");
    }

    private static void Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + p.StandardError.ReadToEnd());
    }
}
