/*
 * Tests the level picker on a small hand-built scene instead of the full menu. Build resets static
 * state, lets the test save settings, creates the picker with its button, lock, name and ten
 * pictures, and runs a frame before handing them over. Earlier saves have to go through that
 * callback, because the picker has already settled its unlock keys when Build returns.
 */
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Menu;

public sealed class AlternativePickerTests
{
    private static (GameEngine Engine, LevelSelection Picker, Image Picture) Build(Action<CargoHaul.Engine.Storage.SettingsStore>? saved = null)
    {
        AppStatics.Reset();
        // Lets an exception in a behaviour reach the test and fail it.
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        saved?.Invoke(engine.Settings);
        LevelSelection picker = null!;
        Image picture = null!;
        engine.Build(() =>
        {
            var go = new GameObject(engine, "Picker");
            picker = go.AddComponent<LevelSelection>();
            var button = new GameObject(engine, "LoadLevel", go);
            picture = button.AddComponent<Image>();
            picker.LoadLevelBtn = button.AddComponent<Button>();
            picker.LockImage = new GameObject(engine, "Lock", go);
            picker.LevelName = new GameObject(engine, "Name", go).AddComponent<Text>();
            for (int i = 1; i <= 10; i++) picker.LevelImages.Add(Texture2D.Solid("Preview " + i, Color.White));
        });
        engine.RunFrame(1f / 60f);
        return (engine, picker, picture);
    }

    [Fact]
    public void Only_level_1_is_unlocked_and_a_locked_level_still_shows_its_picture_and_name()
    {
        // Level 6 is saved as current but has no unlock key; once the picker has started,
        // CurrentLevel is 1 again.
        var (engine, picker, picture) = Build(s => s.SetInt("CurrentLevel", 6));
        Assert.Equal(1, engine.Settings.GetInt("UnlockLevel1"));
        for (int i = 2; i <= 10; i++) Assert.Equal(0, engine.Settings.GetInt("UnlockLevel" + i));
        Assert.Equal(1, engine.Settings.GetInt("CurrentLevel"));

        picker.onClickLevel(3);
        Assert.False(picker.LoadLevelBtn!.Interactable);
        Assert.True(picker.LockImage!.ActiveSelf);
        // Pictures are indexed from 0, so level 3 shows element 2.
        Assert.Same(picker.LevelImages[2], picture.Sprite);
        Assert.Equal("Level 3", picker.LevelName!.Value);
        Assert.Equal(1, engine.Settings.GetInt("CurrentLevel"));

        picker.onClickLevel(1);
        Assert.True(picker.LoadLevelBtn.Interactable);
        Assert.False(picker.LockImage.ActiveSelf);
        Assert.Equal("Level 1", picker.LevelName.Value);
        Assert.Same(picker.LevelImages[0], picture.Sprite);
    }

    [Fact]
    public void Unlock_defaults_are_written_only_while_level_2_has_no_key()
    {
        var (engine, picker, _) = Build(s =>
        {
            s.SetInt("UnlockLevel2", 1);
            s.SetInt("UnlockLevel5", 1);
        });
        // The key already saved for level 2 kept the defaults from being written, so level 1 has
        // no key and the saved unlock of level 5 survives.
        Assert.False(engine.Settings.HasKey("UnlockLevel1"));
        picker.onClickLevel(5);
        Assert.True(picker.LoadLevelBtn!.Interactable);
        Assert.Equal(5, engine.Settings.GetInt("CurrentLevel"));
    }
}
