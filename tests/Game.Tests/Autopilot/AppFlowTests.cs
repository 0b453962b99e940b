using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Autopilot;

/// <summary>The app from its menu: pick a mode and a level, let the driver finish it, press Next.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AppFlowTests
{
    [Fact]
    public void From_the_menu_through_level_1_to_level_2()
    {
        var engine = new GameEngine();
        var tracker = GameBootstrap.Configure(engine, new GameOptions { Autopilot = true });
        void Frames(int n) { for (int i = 0; i < n; i++) engine.RunFrame(1f / 60f); }
        Frames(10);
        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);
        // First run: the privacy policy waits for the player; the menu follows 5 s after accepting it.
        engine.FindObjectOfType<CargoHaul.Game.Ads.splash>()!.Accept();
        Frames(60 * 6);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, engine.Settings.GetInt("policy"));
        Assert.Equal(100, engine.Settings.GetInt("TotalCash"));

        MenuManager.instance!.ShowLevelSelection();
        Frames(2);
        var selector = LevelSelectionDemo.instance!;
        selector.OnClickFirstMode();
        Frames(150);
        Assert.Equal(1, engine.Settings.GetInt("mode"));
        var first = selector.levelsMODE1[0];
        Assert.True(first.Interactable);
        Assert.False(selector.levelsMODE1[1].Interactable);
        first.Click();
        Frames(60 * 5);
        Assert.Equal("GamePlay", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, LevelSelectionDemo.instance!.CurrentLevel);

        for (int i = 0; i < 60 * 300 && tracker.Outcome != "complete"; i++) engine.RunFrame(1f / 60f);
        Assert.Equal("complete", tracker.Outcome);
        Frames(5);
        var gm = GameManager.instance!;
        gm.levelCompletePanel.FindDescendant("Next")!.GetComponent<Button>()!.Click();
        Frames(3);
        Assert.Equal("GamePlay", engine.Scenes.ActiveScene.Name);
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(2, LevelSelectionDemo.instance!.CurrentLevel);
        Assert.Equal(1, engine.Settings.GetInt("levels"));
        Assert.Equal(600, engine.Settings.GetInt("TotalCash"));
        Assert.True(engine.Log.Contains("Current level now == 2"));
    }
}
