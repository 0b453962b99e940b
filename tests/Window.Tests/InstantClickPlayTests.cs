using System.Diagnostics;
using System.Globalization;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.UI;
using CargoHaul.Game.Menu;
using Rl = Raylib_cs;

namespace CargoHaul.Window.Tests;

/// <summary>
/// A first launch played with instant clicks only, each sent by the desktop's input tool while the game waits
/// between two frames: the privacy panel's Accept, the consent form's Consent, then the menu's PLAY, which opens the garage.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InstantClickPlayTests
{
    [Fact]
    public void Instant_clicks_take_a_first_launch_from_the_privacy_panel_to_the_garage()
    {
        WindowTests.RequireDisplay();
        QuickInputWindowTests.RequireInputTool();
        var engine = new GameEngine();
        ScreenTour.Launch(engine);
        var host = new WindowHost(engine, new WindowOptions { VSync = true, Audio = false });
        var steps = new List<string>();
        int frame = 0, quietUntil = 0, menuSince = -1;
        bool done = false;
        var downs = new List<string>();
        engine.FrameEnded += () => { if (engine.Input.GetMouseButton(0)) downs.Add($"{frame}:{engine.Input.PointerPosition}:{engine.UI.HitTest(engine.UI.ScreenToCanvas(engine.Input.PointerPosition), out var bl)?.GameObject.Name}/{bl?.Name}"); };
        host.Run(4000, () =>
        {
            frame++;
            if (frame < quietUntil) return false;
            if (Shown(engine, "privacypolicy") is { } privacy && ClickOn(engine, privacy, "Accept"))
                steps.Add("accept");
            else if (Canvas(engine, "Consent form") is { } form && ClickOn(engine, form, "Consent"))
                steps.Add("consent");
            else if (MenuManager.instance is { IsDestroyed: false } menu)
            {
                if (steps.Any(x => x.StartsWith("play")) && menu.StorePanel.ActiveInHierarchy && !menu.MenuPanel.ActiveInHierarchy)
                {
                    done = true;
                    return true;
                }
                if (menuSince < 0 && menu.MenuPanel.ActiveInHierarchy) menuSince = frame;
                // A player sees the menu for a moment before clicking; so does this one.
                if (menuSince >= 0 && frame >= menuSince + 30 && menu.MenuPanel.ActiveInHierarchy && !steps.Any(x => x.StartsWith("play")) && Canvas(engine, "Consent form") == null && ClickOn(engine, menu.MenuPanel, "Play"))
                    steps.Add("play@" + frame);
            }
            else return false;
            // Let the click take effect before looking again.
            quietUntil = frame + 20;
            return false;
        });

        Assert.True(done, "PLAY did not open the garage; steps: " + string.Join(", ", steps) + $"; frames {frame}; downs {string.Join(",", downs)}; log: " + string.Join(" | ", engine.Log.Lines.TakeLast(12).Select(l => l.Text)));
        Assert.StartsWith("play", steps[^1]);
        Assert.Contains("accept", steps);
    }

    private static GameObject? Shown(GameEngine engine, string name)
    {
        var canvases = engine.UI.CollectCanvases();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.FindDescendant(name) is { ActiveInHierarchy: true } found) return found;
        return null;
    }

    private static GameObject? Canvas(GameEngine engine, string name)
    {
        var canvases = engine.UI.CollectCanvases();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.Name == name) return canvases[i].GameObject;
        return null;
    }

    // One instant click at the centre of a button, in desktop pixels; false when the button is not up.
    private static bool ClickOn(GameEngine engine, GameObject root, string button)
    {
        var target = root.FindDescendant(button);
        if (target is not { ActiveInHierarchy: true }) return false;
        var r = engine.UI.CanvasToScreen(target.GetComponent<RectTransform>()!.GetRect());
        var window = Rl.Raylib.GetWindowPosition();
        int x = (int)(window.X + r.Center.X), y = (int)(window.Y + r.Center.Y);
        Tool("mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        // The pointer's move reaches the game a frame before the click in real use too; here both arrive in one poll.
        Tool("click", "1");
        return true;
    }

    private static void Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }
}
