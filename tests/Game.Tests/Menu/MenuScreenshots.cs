/*
 * Walks one menu through its screens and saves a picture of each, printing draw calls, triangles
 * and median frame time. The screens share a single engine, so every step starts from the state
 * the previous one left and the order of calls matters. A second fixture at the end shows the menu
 * as it opens after the last level of a season.
 */
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Game.Tests.Menu;

/// <summary>
/// Pictures of the menu's screens in a real window, for looking at them:
/// <c>CARGOHAUL_MENU_SHOTS=dir xvfb-run -a -s "-screen 0 1280x720x24" dotnet test tests/Game.Tests --filter MenuScreenshots</c>.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class MenuScreenshots
{
    [MenuScreenshotFact]
    public void Screens_of_the_menu_in_a_window()
    {
        // Never null here, since the attribute skips the test when the variable is unset or empty.
        var dir = Environment.GetEnvironmentVariable(MenuScreenshotFactAttribute.Variable)!;
        using var f = new MenuFixture(s =>
        {
            s.SetInt("levels", 4);
            s.SetInt("TotalCash", 6250);
        }).Open();

        // Opens a new window host on the same engine and runs it for the given number of frames.
        // Those frames also advance the menu, so a larger count lets animation and delayed steps
        // go further before the next screen.
        void Shot(string name, int frames)
        {
            var host = new WindowHost(f.Engine, new WindowOptions { ScreenshotPath = Path.Combine(dir, name + ".png"), VSync = false, Audio = false });
            host.Run(frames);
            Console.WriteLine($"{name}: draw calls {host.LastDrawCalls}, triangles {host.LastTriangles}, p50 {host.Stats.Percentile(50):F1} ms");
        }

        Shot("main-menu", 90);
        Shot("main-menu-turned", 700);
        f.Engine.UI.Navigator.Focus(f.Menu.MenuPanel.FindDescendant("Garage")!.GetComponent<Button>());
        Shot("main-menu-keyboard-focus", 5);
        f.Store.UnlockAllTruckPanel();
        Shot("confirm-trucks", 5);
        // Overlays are closed by hand between shots; one left active would appear in the pictures
        // that follow.
        f.Menu.confermationForTrucks.SetActive(false);
        f.Store.UnLockAllLevels();
        Shot("not-enough-cash", 5);
        f.Menu.OnClickCancel();
        f.Menu.OnClickNO();
        f.Menu.OnClickSetting();
        Shot("settings", 5);
        f.Menu.SettingPanel.FindDescendant("Sound")!.GetComponent<Button>()!.Click();
        Shot("settings-sound-and-map", 5);
        f.Menu.SettingPanel.FindChild("SoundPanel")!.SetActive(false);
        f.Menu.SettingPanel.FindDescendant("Controls")!.GetComponent<Button>()!.Click();
        Shot("settings-controls", 5);
        f.Menu.SettingPanel.FindChild("ControlsPanel")!.SetActive(false);
        f.Menu.ShowMenu();
        f.Menu.OnClickShop();
        Shot("shop", 5);
        f.Menu.OnClickNO();
        f.Menu.OnclickStore();
        Shot("garage", 40);
        // Two steps forward and, later, two steps back return the garage to the truck it opened
        // with, so the second Buy acts on that truck and leads on to the mode choice.
        f.Store.Next();
        f.Store.Next();
        Shot("garage-locked", 40);
        f.Store.Buy();
        Shot("garage-message", 5);
        f.Store.Previous();
        f.Store.Previous();
        f.Store.Buy();
        Shot("modes", 10);
        f.Selector.OnClickFirstMode();
        Shot("levels", 160);
        f.Selector.OnClickLevelsBack();
        f.Selector.OnClickSecondMode();
        Shot("levels-winter", 160);
        f.Selector.OnClickLevel(16);
        Shot("loading", 60);

        // The fixture's Menu, Store and Selector read static instances, so from here on they refer
        // to this second menu, even when reached through f.
        using var back = new MenuFixture(s =>
        {
            s.SetInt("isLevelSelection", 1);
            s.SetInt("levels", 14);
            s.SetInt("SelectedPlayer", 3);
            s.SetInt("PlayerLock3", 1);
        }).Open();
        var host = new WindowHost(back.Engine, new WindowOptions { ScreenshotPath = Path.Combine(dir, "back-from-last-level.png"), VSync = false, Audio = false });
        host.Run(30);
    }
}
