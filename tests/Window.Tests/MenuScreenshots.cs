/*
 * Walks one menu through its screens in a single test, calling the menu's own handlers and saving
 * a picture at each stop. The shots share one engine, so each starts from the state the last one
 * left, and moving or dropping a step changes the pictures after it. A second menu with other
 * saved values then covers the return from a level.
 */
using CargoHaul.Engine.Raylib;
using CargoHaul.Game.Tests.Menu;

namespace CargoHaul.Window.Tests;

/// <summary>The menu's screens in a real window, walked through as a player would, each compared with its reference picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuScreenshots : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-menu-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Screens_of_the_menu_in_a_window()
    {
        Display.Require();
        var dir = _dir;
        using var f = new MenuFixture(s =>
        {
            // Set before the menu opens. The cash also bears on the purchase steps further down,
            // one of which is pictured as not having enough.
            s.SetInt("levels", 4);
            s.SetInt("TotalCash", 6250);
        }).Open();

        // Opens a new window over the same engine, so game time runs on between shots: the 700
        // frames of the second picture add about 11.7 seconds to the first one's 90.
        void Shot(string name, int frames)
        {
            var path = Path.Combine(dir, name + ".png");
            new WindowHost(f.Engine, Options(path)).Run(frames);
            ReferenceImages.AssertMatches(path, "menu-" + name);
        }

        Shot("main-menu", 90);
        Shot("main-menu-turned", 700);
        f.Engine.UI.Navigator.Focus(f.Menu.MenuPanel.FindDescendant("Garage")!.GetComponent<Button>());
        Shot("main-menu-keyboard-focus", 5);
        // A dialog is a layer of its own over the menu: the ring on its obvious button must be drawn on that layer, not under it.
        f.Menu.ShowQuit();
        f.Engine.UI.Navigator.Focus(f.Menu.QuitPanel.FindDescendant("No")!.GetComponent<Button>());
        Shot("quit-keyboard-focus", 5);
        f.Menu.OnClickNO();
        f.Store.UnlockAllTruckPanel();
        Shot("confirm-trucks", 5);
        // Hidden directly, as the next picture is of another dialog and this one would otherwise
        // still be active.
        f.Menu.confermationForTrucks.SetActive(false);
        f.Store.UnLockAllLevels();
        Shot("not-enough-cash", 5);
        f.Menu.OnClickCancel();
        f.Menu.OnClickNO();
        f.Menu.OnClickSetting();
        Shot("settings", 5);
        f.Menu.SettingPanel.FindDescendant("Sound")!.GetComponent<Button>()!.Click();
        Shot("settings-sound-and-map", 5);
        // The sound page is switched off by hand before the controls page is opened, so that the
        // two are not active together.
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
        // Two steps forward reach the truck for the locked and message pictures; the two Previous
        // calls below undo them, so that the second Buy acts on the truck first shown and leads on
        // to the modes.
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

        // A fresh fixture with its own engine, since the first menu has already gone on to
        // loading. The first is disposed only when the method ends, after this one.
        using var back = new MenuFixture(s =>
        {
            s.SetInt("isLevelSelection", 1);
            s.SetInt("levels", 14);
            s.SetInt("SelectedPlayer", 3);
            s.SetInt("PlayerLock3", 1);
        }).Open();
        // Shot is tied to the first fixture's engine, so the same steps are written out here.
        var last = Path.Combine(dir, "back-from-last-level.png");
        new WindowHost(back.Engine, Options(last)).Run(30);
        ReferenceImages.AssertMatches(last, "menu-back-from-last-level");
    }

    /// <summary>
    /// The fixed step makes a frame count mean the same game time everywhere, and ignoring the
    /// pointer keeps the desktop's mouse from altering a button's look.
    /// </summary>
    private static WindowOptions Options(string path) =>
        new() { ScreenshotPath = path, VSync = false, Audio = false, FixedFrameSeconds = 1f / 60f, IgnorePointer = true };
}
