/*
 * Checks keyboard focus after mouse use by driving a real window with xdotool. The frame callback
 * moves the pointer, presses Escape, then reads the navigator and ends the run; the assertions
 * follow once the loop has stopped.
 */
using System.Diagnostics;
using CargoHaul.Engine.Raylib;
using CargoHaul.Game.Tests.Menu;

namespace CargoHaul.Window.Tests;

/// <summary>The quit question opened by Escape in a real window, after the mouse was used: its obvious button shows the ring.</summary>
[Collection(WindowCollection.Name)]
public sealed class DialogFocusWindowTests
{
    [Fact]
    public void Escape_in_the_menu_opens_the_quit_question_with_keep_playing_ringed()
    {
        Display.Require();
        QuickInputWindowTests.RequireInputTool();
        using var f = new MenuFixture().Open();
        var nav = f.Engine.UI.Navigator;
        int frame = 0;
        bool visible = false;
        Button? focused = null;
        new WindowHost(f.Engine, new WindowOptions { VSync = false, Audio = false }).Run(400, () =>
        {
            frame++;
            // Input arrives from another process through the display server, so each frame is
            // given real time for it.
            Thread.Sleep(10);
            if (frame == 5) Tool("mousemove", "500", "300");
            if (frame == 10) Tool("mousemove", "520", "320");
            if (frame == 30) Tool("key", "Escape");
            // Read 40 frames after Escape, at least 400 ms, so the dialog has time to open. The
            // values are copied here while the window is still running.
            if (frame == 70)
            {
                visible = nav.FocusVisible;
                focused = nav.Focused;
            }
            return frame >= 70;
        });
        Assert.True(f.Menu.QuitPanel.ActiveSelf, "Escape did not open the quit question");
        Assert.True(visible, "the focus ring is hidden");
        Assert.Same(f.Menu.QuitPanel.FindDescendant("No")!.GetComponent<Button>(), focused);
    }

    /// <summary>
    /// Waits for the tool to exit, so the commands are issued in order.
    /// </summary>
    private static void Tool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }
}
