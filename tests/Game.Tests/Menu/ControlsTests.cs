/*
 * Drives the controls page of the settings through its buttons with scripted input, and checks
 * captions, bindings and saved preferences together. OpenControls brings a menu to that page and
 * Caption reads the text of a named button. A binding is changed by clicking its button, stepping
 * a frame and then giving the new input. Bindings live in the static DriveBindings as well as in
 * the file, so persistence is checked through a fresh store or a fresh engine.
 */
using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Menu;

public sealed class ControlsTests
{
    /// <summary>
    /// Expects a menu that is already open. A step follows each click so that the panel it opens is
    /// in place before the next lookup.
    /// </summary>
    private static GameObject OpenControls(MenuFixture f)
    {
        f.Menu.OnClickSetting();
        f.Step();
        f.Menu.SettingPanel.FindDescendant("Controls")!.GetComponent<Button>()!.Click();
        f.Step();
        var panel = f.Menu.SettingPanel.FindChild("ControlsPanel")!;
        Assert.True(panel.ActiveInHierarchy);
        return panel;
    }

    /// <summary>
    /// Slots are named by action and number: "Bind Boost 0" shows the key, "Bind Boost 1" the pad
    /// button.
    /// </summary>
    private static string Caption(GameObject panel, string slot) => panel.FindDescendant(slot)!.GetComponentInChildren<Text>()!.Value;

    [Fact]
    public void Boost_bound_to_a_key_and_a_pad_button_is_kept_across_a_restart_and_both_drive_boost()
    {
        // A unique folder outside the fixture's own, so the saved file outlives the first run.
        var dataDir = Path.Combine(Path.GetTempPath(), "cargohaul-controls-" + Guid.NewGuid().ToString("N"));
        using (var f = new MenuFixture().Open())
        {
            var panel = OpenControls(f);
            Assert.Equal("Left Shift", Caption(panel, "Bind Boost 0"));
            // The click starts a capture and the next input becomes the binding; the step keeps
            // the two in separate frames.
            panel.FindDescendant("Bind Boost 0")!.GetComponent<Button>()!.Click();
            f.Step();
            f.Input.Tap(KeyCode.B);
            f.Step(2);
            panel.FindDescendant("Bind Boost 1")!.GetComponent<Button>()!.Click();
            f.Step();
            f.Input.GamepadConnected = true;
            f.Input.Hold(GamepadButton.RightBumper);
            f.Step(2);
            // A held button stays down until released, and would otherwise still be pressed during
            // the captures that follow.
            f.Input.Release(GamepadButton.RightBumper);
            Assert.Equal("B", Caption(panel, "Bind Boost 0"));
            Assert.Equal("Pad RB", Caption(panel, "Bind Boost 1"));
            // The pad's RB was the camera's: the camera takes boost's old pad button.
            Assert.Equal("Pad X", Caption(panel, "Bind Camera 1"));
            Assert.Contains("Camera", panel.FindDescendant("Message")!.GetComponent<Text>()!.Value);

            // A conflict swaps: boost's key given to the throttle hands the throttle's W to boost.
            panel.FindDescendant("Bind Throttle 0")!.GetComponent<Button>()!.Click();
            f.Step();
            f.Input.Tap(KeyCode.B);
            f.Step(2);
            Assert.Equal("B", Caption(panel, "Bind Throttle 0"));
            Assert.Equal("W", Caption(panel, "Bind Boost 0"));
            Assert.Contains("Boost", panel.FindDescendant("Message")!.GetComponent<Text>()!.Value);
            // And back, so boost ends on B.
            panel.FindDescendant("Bind Boost 0")!.GetComponent<Button>()!.Click();
            f.Step();
            f.Input.Tap(KeyCode.B);
            f.Step(2);
            Assert.Equal("W", Caption(panel, "Bind Throttle 0"));
            // The menu's data directory goes with the fixture: the next run starts from a copy of its file.
            Directory.CreateDirectory(dataDir);
            File.Copy(Path.Combine(f.DataDir, PreferencesStore.FileName), Path.Combine(dataDir, PreferencesStore.FileName));
        }

        // A fresh run reads the file: B and the pad's RB boost the truck, Left Shift no longer does.
        DriveBindings.Reset();
        var log = new CargoHaul.Engine.Diagnostics.Log { ToConsole = false };
        // The bindings were just reset, so B and RB can reach the truck only through the file this
        // store reads.
        var engine = new GameEngine(log, preferences: new PreferencesStore(Path.Combine(dataDir, PreferencesStore.FileName), log));
        var input = new ScriptedInput { GamepadConnected = true };
        engine.Input.Source = input;
        GameBootstrap.Configure(engine, new GameOptions { Level = 1 });
        // Two seconds of game time for the level to come up before gameplay is shown.
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);
        GameManager.instance!.showGameplay();
        for (int i = 0; i < 10; i++) engine.RunFrame(1f / 60f);
        var truck = TruckController.Current!;
        // Runs two frames before reading, so that a change of input has reached the truck.
        float Boost() { engine.RunFrame(1f / 60f); engine.RunFrame(1f / 60f); return truck.CurrentInput.Boost; }
        Assert.Equal(0f, Boost());
        input.Hold(KeyCode.B);
        Assert.Equal(1f, Boost());
        input.Release(KeyCode.B);
        // The saved key replaced the default instead of joining it, so Left Shift must give no
        // boost.
        input.Hold(KeyCode.LeftShift);
        Assert.Equal(0f, Boost());
        input.Release(KeyCode.LeftShift);
        input.Hold(GamepadButton.RightBumper);
        Assert.Equal(1f, Boost());
        input.Release(GamepadButton.RightBumper);
        Assert.Equal(0f, Boost());
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void The_on_screen_controls_switch_goes_auto_on_off_and_is_kept_in_the_preferences_file()
    {
        using var f = new MenuFixture().Open();
        var panel = OpenControls(f);
        var button = panel.FindDescendant("TouchControls")!.GetComponent<Button>()!;
        Assert.Equal("On-screen controls: auto", Caption(panel, "TouchControls"));
        var seen = new List<(string, int)>();
        for (int i = 0; i < 3; i++)
        {
            button.Click();
            // A new store on the same file sees what the click wrote to disk, not values held in
            // memory by the running menu.
            var again = new PreferencesStore(Path.Combine(f.DataDir, PreferencesStore.FileName), f.Log);
            seen.Add((Caption(panel, "TouchControls"), again.Get(HudPreferences.TouchControls)));
        }
        // Starting from auto (0), three clicks pass through 1 and 2 and return to 0.
        Assert.Equal(new[] { ("On-screen controls: on", 1), ("On-screen controls: off", 2), ("On-screen controls: auto", 0) }, seen);
    }

    [Fact]
    public void Escape_cancels_a_capture_without_closing_the_settings_and_reset_brings_the_defaults_back()
    {
        using var f = new MenuFixture().Open();
        var panel = OpenControls(f);
        // H differs from the default Space, so the checks can tell a cancelled capture (still H)
        // from a reset (Space again).
        DriveBindings.Assign(DriveAction.Handbrake, 0, InputBinding.Of(KeyCode.H));
        panel.FindDescendant("Bind Handbrake 0")!.GetComponent<Button>()!.Click();
        f.Step();
        f.Input.Tap(KeyCode.Escape);
        f.Step(2);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("H", Caption(panel, "Bind Handbrake 0"));
        panel.FindDescendant("Reset")!.GetComponent<Button>()!.Click();
        Assert.Equal("Space", Caption(panel, "Bind Handbrake 0"));
        var again = new PreferencesStore(Path.Combine(f.DataDir, PreferencesStore.FileName), f.Log);
        // Both slots of an action are stored in one comma-separated value, the key before the pad
        // button.
        Assert.Equal("key:Space,pad:South", again.Get(BindingPreferences.KeyOf(DriveAction.Handbrake)));
        // With no capture running the back key closes the controls page, then the settings.
        f.Input.Tap(KeyCode.Escape);
        f.Step(2);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(f.Menu.SettingPanel.ActiveSelf);
        // Each press closes one layer: the first left the settings open, and this one returns to
        // the main menu.
        f.Input.Tap(KeyCode.Escape);
        f.Step(2);
        Assert.True(f.Menu.MenuPanel.ActiveSelf);
    }
}
