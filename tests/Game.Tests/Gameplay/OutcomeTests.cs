/*
 * Plays out how a level ends, for each outcome, on a LevelFixture world. A test opens a level,
 * sets off the outcome by a collision callback or a direct call on f.Gm, then moves the clock on
 * with f.Seconds and reads panels, settings and scenes. Successive f.Seconds calls add up, and
 * most checks come in pairs just before and just after a step is due, so changing one wait shifts
 * every later check in that test.
 */
namespace CargoHaul.Game.Tests.Gameplay;

public sealed class OutcomeTests
{
    /// <summary>
    /// Delivers the contact at once through the base type Behaviour, so the moment of the hit does
    /// not depend on physics finding an overlap.
    /// </summary>
    private static void Hit(Behaviour b, Collider other) => b.OnTriggerEnter(other);

    /// <summary>
    /// Reuses a collider the truck already has and adds a box only when there is none.
    /// </summary>
    private static Collider TruckCollider(LevelFixture f) =>
        f.Truck.GetComponent<Collider>() ?? f.Truck.AddComponent<BoxCollider>();

    [Fact]
    public void Water_removes_the_truck_at_once_and_shows_the_failed_panel_at_5_s()
    {
        var f = new LevelFixture().Open(1);
        var truck = f.Truck;
        var water = truck.AddComponent<waterScript>();
        var pond = new GameObject(f.Engine, "Pond") { Tag = "water" }.AddComponent<BoxCollider>();
        f.Step();
        Hit(water, pond);
        Assert.True(f.Gm.loadingPanel.ActiveSelf);
        // Time since the hit runs 0.05, 0.15, 4.85 and 5.05 s: the truck goes between the first
        // two, the failed panel opens between the last two.
        f.Seconds(0.05f);
        Assert.False(truck.IsDestroyed);
        f.Seconds(0.1f);
        Assert.True(truck.IsDestroyed);
        f.Seconds(4.7f);
        Assert.False(f.Gm.levelFailedPanel.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Gm.levelFailedPanel.ActiveSelf);
        Assert.False(f.Gm.loadingPanel.ActiveSelf);
        Assert.True(f.Engine.Audio.Paused);
    }

    [Fact]
    public void Cargo_on_a_failure_surface_removes_the_truck_at_2_s_and_fails_at_7_s()
    {
        var f = new LevelFixture().Open(1);
        var truck = f.Truck;
        var piece = truck.GetChild(0).GetChild(0);
        piece.SetActive(true);
        var cargo = piece.AddComponent<CargoScript>();
        // The script must have found its truck in this frame, before the collision is delivered.
        f.Step();
        Assert.Same(truck, cargo.Player);
        var ground = new GameObject(f.Engine, "Ground") { Tag = "failed" }.AddComponent<BoxCollider>();
        ((Behaviour)cargo).OnCollisionEnter(new Collision(ground, Array.Empty<ContactPoint>(), Vector3.Zero));
        Assert.True(f.Engine.Log.Contains("other .Tag ==failed"));
        // Time since the contact runs 1.9, 2.1, 6.9 and 7.1 s. The truck goes and the overlay
        // comes at 2 s, and the panel follows 5 s after that.
        f.Seconds(1.9f);
        Assert.False(truck.IsDestroyed);
        Assert.False(f.Gm.loadingPanel.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(truck.IsDestroyed);
        Assert.True(f.Gm.loadingPanel.ActiveSelf);
        f.Seconds(4.8f);
        Assert.False(f.Gm.levelFailedPanel.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Gm.levelFailedPanel.ActiveSelf);
    }

    /// <summary>
    /// Finishing level 7 with 9 saved keeps 9, so replaying an early level does not lower the
    /// progress, while level 10 raises it to 10. Mode 2 writes its progress to levels2 and leaves
    /// levels at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 9, 9, 0)]
    [InlineData(1, 10, 9, 10, 0)]
    [InlineData(2, 16, 0, 0, 16)]
    [InlineData(2, 20, 0, 0, 20)]
    public void Completion_pays_500_and_raises_the_mode_progress(int mode, int level, int savedLevels, int levels, int levels2)
    {
        var f = new LevelFixture();
        // The settings go in before Open, so the level starts with this mode, progress and cash.
        f.Engine.Settings.SetInt("mode", mode);
        f.Engine.Settings.SetInt("levels", savedLevels);
        f.Engine.Settings.SetInt("TotalCash", 100);
        f.Open(level);
        var end = new GameObject(f.Engine, "End").AddComponent<EndTrigger>();
        f.Step();
        Hit(end, TruckCollider(f));
        Assert.True(f.Truck.GetComponent<Rigidbody>()!.IsKinematic);
        // Time since the hit runs 0.9, 1.1, 5.9 and 6.1 s: the overlay comes at 1 s and the panel
        // at 6 s. The pay lands with the panel, not with the hit: cash is still 100 at 5.9 s and
        // 600 at 6.1 s.
        f.Seconds(0.9f);
        Assert.False(f.Gm.loadingPanel.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Gm.loadingPanel.ActiveSelf);
        f.Seconds(4.8f);
        Assert.False(f.Gm.levelCompletePanel.ActiveSelf);
        Assert.Equal(100, f.Engine.Settings.GetInt("TotalCash"));
        f.Seconds(0.2f);
        Assert.True(f.Gm.levelCompletePanel.ActiveSelf);
        Assert.False(f.Gm.GamePlayPanel.ActiveSelf);
        Assert.Equal(600, f.Engine.Settings.GetInt("TotalCash"));
        Assert.Equal(levels, f.Engine.Settings.GetInt("levels"));
        Assert.Equal(levels2, f.Engine.Settings.GetInt("levels2"));
        // Game time all but stops under the panel, but the scale stays above zero.
        Assert.Equal(0.000001f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Two_outcomes_in_one_scene_request_one_interstitial_a_second_into_the_first()
    {
        var f = new LevelFixture().Open(1);
        f.Gm.showLevelFailed();
        f.Seconds(0.9f);
        Assert.Equal(0, f.Interstitial.Shows);
        f.Seconds(0.2f);
        Assert.Equal(1, f.Interstitial.Shows);
        // At 6.1 s the first failure has run its course. The second one below gets 6 s, well past
        // the 1 s at which an advert was requested before, and the count must still be 1.
        f.Seconds(5f);
        f.Gm.Respawnplayer();
        f.Seconds(2f);
        f.Gm.showLevelFailed();
        f.Seconds(6f);
        Assert.Equal(1, f.Interstitial.Shows);
        Assert.True(f.Gm.Gamefinished);
    }

    // The truck is gone after a failure and the clock is done after a time-out: the outcome's panel is the way on,
    // so it shows, and the stand's message under it goes rather than stacking its text over the panel.
    [Theory]
    [InlineData("LoadingText", false)]
    [InlineData("LoadingText1", false)]
    [InlineData("Truckunloading", false)]
    [InlineData("LoadingText", true)]
    [InlineData("Truckunloading", true)]
    public void An_outcome_panel_replaces_a_stand_message(string standPanel, bool timeOut)
    {
        var f = new LevelFixture().Open(1);
        // The last arm takes any other name, so a row for a new panel needs its own arm or it
        // would test Truckunloading instead.
        var panel = standPanel switch { "LoadingText" => f.Gm.LoadingText, "LoadingText1" => f.Gm.LoadingText1, _ => f.Gm.Truckunloading };
        panel.SetActive(true);
        if (timeOut) f.Gm.LevelFailedOnTimeEnd();
        else f.Gm.showLevelFailed();
        // The message goes within the call itself. It is checked again after 5.2 s, so it may not
        // come back when the outcome panel opens.
        Assert.False(panel.ActiveSelf);
        f.Seconds(5.2f);
        var outcome = timeOut ? f.Gm.levelFailedPanelForTimeEnd : f.Gm.levelFailedPanel;
        Assert.True(outcome.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        Assert.False(f.Gm.loadingPanel.ActiveSelf);
    }

    [Fact]
    public void Time_out_opens_its_panel_at_5_s_leaving_the_hud_and_time_scale()
    {
        var f = new LevelFixture().Open(1);
        // Driving has to be on first, or the HUD and isGamePlay checks below would have nothing to
        // preserve.
        f.Gm.showGameplay();
        f.Gm.LevelFailedOnTimeEnd();
        f.Seconds(5.1f);
        Assert.True(f.Gm.levelFailedPanelForTimeEnd.ActiveSelf);
        Assert.True(f.Gm.GamePlayPanel.ActiveSelf);
        Assert.True(f.Gm.isGamePlay);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Levels 15 and 30 each end a mode and lead to scene 1, the menu, with isLevelSelection at 1.
    /// Levels 14 and 29 reload scene 2 with the next level, so 14 gives 15.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(30, true)]
    [InlineData(14, false)]
    [InlineData(29, false)]
    public void Next_leaves_for_the_level_list_after_a_modes_last_level(int level, bool toMenu)
    {
        var f = new LevelFixture().Open(level);
        f.Gm.OnclickComplete();
        f.Gm.OnClickNext();
        f.Step(3);
        Assert.Equal(toMenu ? 1 : 2, f.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(toMenu ? 1 : 0, f.Engine.Settings.GetInt("isLevelSelection"));
        if (!toMenu) Assert.Equal(level + 1, LevelSelectionDemo.instance!.CurrentLevel);
    }

    [Fact]
    public void Home_shows_the_loading_overlay_for_4_s_then_the_menu_on_its_main_panel()
    {
        var f = new LevelFixture().Open(5);
        f.Gm.OnClickHome();
        Assert.True(f.Gm.loadingPanel.ActiveSelf);
        // At 3.9 s the gameplay scene, 2, is still active; at 4.1 s it is the menu, 1. An
        // isLevelSelection of 0 tells the main panel from the level list.
        f.Seconds(3.9f);
        Assert.Equal(2, f.Engine.Scenes.ActiveScene.BuildIndex);
        f.Seconds(0.2f);
        Assert.Equal(1, f.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0, f.Engine.Settings.GetInt("isLevelSelection"));
    }

    [Fact]
    public void Restart_keeps_the_level_and_drops_pending_steps()
    {
        var f = new LevelFixture().Open(9);
        f.Gm.showLevelFailed();
        f.Gm.OnClickRestart();
        f.Step(2);
        // The controller is read again because the restart loads a new scene. The 6 s that follow
        // outlast the 5 s wait of the failure started before the restart, so a step that survived
        // would open the panel here.
        var fresh = f.Gm;
        f.Seconds(6f);
        Assert.False(fresh.levelFailedPanel.ActiveSelf);
        Assert.Equal(9, LevelSelectionDemo.instance!.CurrentLevel);
        Assert.False(fresh.Gamefinished);
    }
}
