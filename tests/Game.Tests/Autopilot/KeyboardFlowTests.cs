using CargoHaul.Engine.Input;
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>The whole app worked by keys alone: consent, policy, menu, garage, level list, a level, Next and Home.</summary>
public sealed class KeyboardFlowTests
{
    /// <summary>Passes a script through and fails the test at the first pointer press, finger or wheel turn.</summary>
    private sealed class NoMouse(IInputSource inner) : IInputSource
    {
        public int MouseEvents;

        public void Sample(InputFrame frame)
        {
            inner.Sample(frame);
            frame.PointerPresent = false;
            if (frame.PointerButtons[0] || frame.PointerButtons[1] || frame.PointerButtons[2] || frame.Fingers.Count > 0 || frame.ScrollWheel != 0)
                MouseEvents++;
        }
    }

    [Fact]
    public void From_first_launch_to_level_1_and_back_to_the_menu_without_a_mouse_event()
    {
        var engine = new GameEngine();
        var keys = new ScriptedInput { PointerPresent = false };
        var source = new NoMouse(keys);
        engine.Input.Source = source;
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Autopilot = true });
        var driver = tracker.GameObject.GetComponent<CargoHaul.Game.Autopilot.Autopilot>()!;
        // The driver answers the level's first panel itself; here the keys do, so it waits until then.
        driver.Enabled = false;
        void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f); }
        void Key(KeyCode k) { keys.Tap(k); Frames(2); }
        Button? Focused() => engine.UI.Navigator.Focused;

        Frames(10);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        GameObject? Form() => engine.Scenes.PersistentScene.RootObjects.FirstOrDefault(r => r.Name == "Consent form" && r.ActiveInHierarchy);
        while (Form() == null && wall.Elapsed.TotalSeconds < 10) { Frames(1); Thread.Sleep(1); }
        Assert.NotNull(Form());

        // The form opens on the choice that shares nothing; right moves to "Consent".
        Key(KeyCode.DownArrow);
        Assert.Equal("DoNotConsent", Focused()?.Name);
        Key(KeyCode.RightArrow);
        Assert.Equal("Consent", Focused()?.Name);
        Key(KeyCode.Return);
        Assert.Null(Form());

        // The policy panel: Enter accepts.
        Frames(2);
        Key(KeyCode.Return);
        Frames(60 * 6);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, engine.Settings.GetInt("policy"));

        // PLAY is the menu's obvious button; the garage's is its drive button; then the summer card and level 1.
        Key(KeyCode.Return);
        Frames(60 * 5);
        var menu = MenuManager.instance!;
        Assert.True(menu.StorePanel.ActiveInHierarchy);
        Key(KeyCode.Return);
        Assert.True(menu.LevelSelectionPanel.ActiveInHierarchy);
        Key(KeyCode.Return);
        Frames(150);
        Assert.Equal(1, engine.Settings.GetInt("mode"));
        // The focus went with the summer card; it lands on the list's obvious button, level 1.
        Assert.Equal("Level 1", Focused()?.Name);
        Key(KeyCode.Return);
        Frames(60 * 5);
        Assert.Equal("GamePlay", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, LevelSelectionDemo.instance!.CurrentLevel);

        // "Drive!" by Enter, then the autopilot drives the level.
        WaitFor(() => GameManager.instance?.levelDescriptionPanel.ActiveSelf == true, Frames);
        Key(KeyCode.Return);
        Assert.False(GameManager.instance!.levelDescriptionPanel.ActiveSelf);
        driver.Enabled = true;
        for (int i = 0; i < 60 * 300 && tracker.Outcome != "complete"; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("complete", tracker.Outcome);
        WaitFor(() => GameManager.instance!.levelCompletePanel.ActiveInHierarchy, Frames);
        driver.Enabled = false;

        // Next level by Enter.
        var first = GameManager.instance!;
        Key(KeyCode.Return);
        Frames(3);
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal(2, LevelSelectionDemo.instance!.CurrentLevel);

        // Level 2: drive off, pause with Escape, down to "Main menu", Enter.
        WaitFor(() => GameManager.instance?.levelDescriptionPanel.ActiveSelf == true, Frames);
        Key(KeyCode.Return);
        Frames(30);
        Key(KeyCode.Escape);
        var gm = GameManager.instance!;
        WaitFor(() => gm.PausePanel.ActiveInHierarchy, Frames);
        Frames(15);
        Assert.Equal("Resume", Focused()?.Name);
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Assert.Equal("Home", Focused()?.Name);
        Key(KeyCode.Return);
        Frames(60 * 6);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, source.MouseEvents);
    }

    private static void WaitFor(Func<bool> condition, Action<int> frames)
    {
        for (int i = 0; i < 60 * 30 && !condition(); i++) frames(1);
        Assert.True(condition(), "the screen did not come up");
    }
}
