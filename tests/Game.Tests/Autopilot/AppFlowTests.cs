/*
 * Plays one session in a single engine, from the splash through consent, policy, a rewarded video
 * and level selection to level 1 and on to level 2. Local helpers advance 1/60 s frames and click
 * objects by position, while some steps call the game's own handlers directly. Each stage relies
 * on the state left by the one before, so the steps can't be reordered; the cash total runs
 * through them as 100, 350 and 850.
 */
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>The app from its menu: pick a mode and a level, let the driver finish it, press Next.</summary>
public sealed class AppFlowTests
{
    [Fact]
    public void From_the_menu_through_level_1_to_level_2()
    {
        var engine = new GameEngine();
        var input = new ScriptedInput();
        engine.Input.Source = input;
        GameObject Kit(string root) => engine.Scenes.PersistentScene.RootObjects.Last(r => r.Name == root);
        // Clicks where the target is drawn, so the press goes through the input path; the two
        // frames after it give the interface time to handle it.
        void Press(GameObject target)
        {
            Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not on screen");
            input.Click(target.GetComponent<RectTransform>()!.GetRect().Center);
            Frames(2);
        }
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Autopilot = true });
        void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f); }
        Frames(10);
        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);
        // First run: the consent form asks (the consent service answers after a real network's latency),
        // the privacy policy waits; the menu follows 5 s after accepting it.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bool FormUp() => engine.Scenes.PersistentScene.RootObjects.Any(r => r.Name == "Consent form" && r.ActiveInHierarchy);
        // Simulated frames alone would not bring the form up, as its answer takes real time.
        // Sleeping between frames lets that time pass, and the 10 s cap keeps a missing answer
        // from hanging the test.
        while (!FormUp() && wall.Elapsed.TotalSeconds < 10) { Frames(1); Thread.Sleep(1); }
        Press(Kit("Consent form").FindDescendant("Consent")!);
        Assert.False(Kit("Consent form").ActiveInHierarchy);
        engine.FindObjectOfType<CargoHaul.Game.Ads.splash>()!.Accept();
        // Six simulated seconds cover the 5 s wait after acceptance with one to spare.
        Frames(60 * 6);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, engine.Settings.GetInt("policy"));
        Assert.Equal(100, engine.Settings.GetInt("TotalCash"));

        // A rewarded video watched to its end pays 250.
        MenuManager.instance!.Rewardedvideoad();
        Frames(60 * 40);
        Assert.Equal(350, engine.Settings.GetInt("TotalCash"));

        MenuManager.instance!.ShowLevelSelection();
        Frames(2);
        var selector = LevelSelectionDemo.instance!;
        selector.OnClickFirstMode();
        Frames(150);
        Assert.Equal(1, engine.Settings.GetInt("mode"));
        var first = selector.levelsMODE1[0];
        Assert.True(first.Interactable);
        // On a fresh install only finishing level 1 may open level 2, so its button must still be
        // locked.
        Assert.False(selector.levelsMODE1[1].Interactable);
        first.Click();
        Frames(60 * 5);
        Assert.Equal("GamePlay", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, LevelSelectionDemo.instance!.CurrentLevel);

        // Stops at completion or after 300 simulated seconds; a failed level uses up the frames
        // and is reported by the assertion below.
        for (int i = 0; i < 60 * 300 && tracker.Outcome != "complete"; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("complete", tracker.Outcome);
        Frames(5);
        var gm = GameManager.instance!;
        gm.levelCompletePanel.FindDescendant("Next")!.GetComponent<Button>()!.Click();
        Frames(3);
        Assert.Equal("GamePlay", engine.Scenes.ActiveScene.Name);
        // The scene name is the same for both levels, so a different GameManager is the proof that
        // the scene was loaded anew.
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(2, LevelSelectionDemo.instance!.CurrentLevel);
        // Progress records the level finished, 1, while the current level is already 2. Cash is
        // 350 plus the level's 500.
        Assert.Equal(1, engine.Settings.GetInt("levels"));
        Assert.Equal(850, engine.Settings.GetInt("TotalCash"));
        Assert.True(engine.Log.Contains("Current level now == 2"));
    }
}
