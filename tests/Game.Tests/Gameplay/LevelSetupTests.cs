/*
 * Checks what the level controller has set up by the time a gameplay scene is open: season, sky,
 * truck, panels, time scale, music and unlock prompts. Each test creates its own LevelFixture,
 * writes any saved settings first and then calls Open, because the controller reads them while the
 * level starts. The assertions compare object identity with the fixture's lists where they can, so
 * an equal-looking copy would not pass.
 */
namespace CargoHaul.Game.Tests.Gameplay;

public sealed class LevelSetupTests
{
    /// <summary>
    /// The rows pin the season's edge: level 15 is still summer and level 16 is winter. The sky
    /// number is an index into the fixture's Skies and does not rise with the level.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(11, 0, true)]
    [InlineData(12, 2, true)]
    [InlineData(15, 1, true)]
    [InlineData(16, 4, false)]
    [InlineData(26, 4, false)]
    [InlineData(28, 5, false)]
    [InlineData(30, 3, false)]
    public void Season_sky_and_road_follow_the_level(int level, int sky, bool summer)
    {
        var f = new LevelFixture().Open(level);
        var gm = f.Gm;
        Assert.Same(f.Skies[sky], f.Engine.Render.Skybox);
        Assert.Equal(summer, gm.env[0].ActiveSelf);
        Assert.Equal(!summer, gm.env[1].ActiveSelf);
        Assert.Equal(!summer, gm.SnowParticles!.ActiveSelf);
        Assert.All(f.RoadMaterials, m => Assert.Same(f.RoadTextures[summer ? 0 : 1], m.MainTexture));
        Assert.True(gm.LevelsData.GetChild(level - 1).ActiveSelf);
        Assert.True(gm.RespawnPoints.GetChild(level - 1).ActiveSelf);
        // The check above proves that the right container is on; this one proves that no other
        // level's container is on with it.
        Assert.Equal(1, gm.LevelsData.Children.Count(c => c.ActiveSelf));
        Assert.True(f.Engine.Log.Contains("Current level now == " + level));
    }

    [Fact]
    public void The_selected_truck_stands_on_the_level_start_pose()
    {
        var f = new LevelFixture();
        f.Engine.Settings.SetInt("SelectedPlayer", 1);
        f.Open(7);
        var truck = f.Truck;
        Assert.Same(f.Gm.PlayerCars.GetChild(1), truck);
        Assert.False(f.Gm.PlayerCars.GetChild(0).ActiveSelf);
        // Level 7 maps to child 6, whose pose is (60, 1, 6).
        Assert.Equal(f.Gm.playerpositions.GetChild(6).Transform.Position, truck.Transform.Position);
        Assert.Same(truck, f.Gm.Player);
        Assert.True(f.Engine.Log.Contains("Selected Player  == 1"));
    }

    /// <summary>
    /// Levels 4 and 27 sit next to panel levels and guard against an off-by-one. The HUD is the
    /// exact opposite of the panel, and time runs at normal speed in both cases.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(8, true)]
    [InlineData(28, true)]
    [InlineData(4, false)]
    [InlineData(27, false)]
    public void Rate_us_levels_open_with_the_panel_and_no_hud(int level, bool rateUs)
    {
        var f = new LevelFixture().Open(level);
        Assert.Equal(rateUs, f.Gm.RateUsPannel.ActiveSelf);
        Assert.Equal(!rateUs, f.Gm.GamePlayPanel.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void Entering_right_after_a_held_level_starts_at_time_scale_1()
    {
        var f = new LevelFixture().Open(2);
        f.Gm.OnclickComplete();
        // Completing a level all but stops time without using zero. The next level has to undo
        // this itself, as the engine carries the time scale across the scene change.
        Assert.Equal(0.000001f, f.Engine.Time.TimeScale);
        f.Gm.OnClickNext();
        f.Step(2);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(3, LevelSelectionDemo.instance!.CurrentLevel);
    }

    /// <summary>
    /// The saved index is that of the last clip, so the controller advances first and then plays:
    /// saved 0 gives 1, and saved 2 of three clips wraps to 0. A missing setting counts as 0, and a
    /// playedClip of -1 means silence.
    /// </summary>
    [Theory]
    [InlineData(3, null, 1, 1)]    // fresh install: clip 1
    [InlineData(1, null, 0, 0)]    // one clip: clip 0
    [InlineData(3, 2, 0, 0)]       // wraps to the first clip
    [InlineData(3, 0, 1, 1)]
    [InlineData(3, 5, -1, 5)]      // out of range: nothing plays, nothing written
    [InlineData(0, null, -1, 0)]   // no clips
    public void Music_rotation(int clips, int? savedIndex, int playedClip, int storedIndex)
    {
        var f = new LevelFixture(clips);
        if (savedIndex is { } k) f.Engine.Settings.SetInt("Index", k);
        f.Open(1);
        var src = f.Gm.PlayAudio!;
        if (playedClip < 0) Assert.False(src.IsPlaying);
        else
        {
            Assert.True(src.IsPlaying);
            Assert.Same(f.Clips[playedClip], src.Clip);
        }
        Assert.Equal(storedIndex, f.Engine.Settings.GetInt("Index"));
    }

    /// <summary>
    /// The comparison is case-sensitive and each key has its own hiding value: "true" hides
    /// AllLevels and alltrucks, but leaves lockwinter visible.
    /// </summary>
    [Theory]
    [InlineData("AllLevels", "true", false)]
    [InlineData("AllLevels", "True", true)]
    [InlineData("lockwinter", "FalsButton", false)]
    [InlineData("lockwinter", "true", true)]
    [InlineData("alltrucks", "true", false)]
    [InlineData("alltrucks", "", true)]
    public void Unlock_prompts_hide_only_for_their_exact_value(string key, string value, bool visible)
    {
        var f = new LevelFixture();
        f.Engine.Settings.SetString(key, value);
        f.Open(1);
        var prompt = f.Engine.Scenes.ActiveScene.RootObjects.First(o => o.Name == "UI").Children.First(c => c.Name == "Prompt " + key);
        Assert.Equal(visible, prompt.ActiveSelf);
    }

    [Fact]
    public void Opening_the_level_hides_the_banner()
    {
        var f = new LevelFixture().Open(1);
        // The count covers the splash, the menu and the level together, so a second hide on the
        // way would fail too.
        Assert.Equal(1, f.Banner.Hides);
        Assert.False(f.Gm.Gamefinished);
    }
}
