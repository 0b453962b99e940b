/*
 * Checks that sound and display settings reach the running engine and are kept in the preferences
 * file, apart from the saved game. The first test works the sound panel by keys and clicks,
 * compares each change with the engine's audio state, and then reads the file back through a
 * second store. The other two skip the menu: they fill a PreferencesStore, hand it to a new
 * GameEngine, and check the channel gains or the chase camera's field of view.
 */
using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Tests.Menu;

public sealed class SoundSettingsTests
{
    /// <summary>
    /// Runs two frames after the tap, so the assertions that follow see its outcome.
    /// </summary>
    private static void Key(MenuFixture f, KeyCode k)
    {
        f.Input.Tap(k);
        f.Step(2);
    }

    [Fact]
    public void The_sound_panel_is_worked_by_keys_heard_at_once_and_kept_in_the_preferences_file()
    {
        using var f = new MenuFixture().Open();
        var audio = f.Engine.Audio;
        var music = f.Engine.FindObjectOfType<AudioSource>()!;
        // The later HeardVolume checks only mean something if the source found is the music one.
        Assert.Equal(AudioChannel.Music, music.Channel);
        f.Menu.OnClickSetting();
        f.Step();
        var panel = f.Menu.SettingPanel.FindChild("SoundPanel")!;
        f.Menu.SettingPanel.FindDescendant("Sound")!.GetComponent<Button>()!.Click();
        f.Step();
        Assert.True(panel.ActiveInHierarchy);

        // Keys start on "Done"; up goes through the display buttons, the switches, the field of view and the effects to the music slider,
        // and left turns the music down.
        Key(f, KeyCode.UpArrow);
        // The first press lands on "Done" instead of moving off it, so the count of presses to a
        // control is one more than its distance.
        Assert.Equal("Done", f.Engine.UI.Navigator.Focused?.Name);
        Key(f, KeyCode.UpArrow);
        Assert.Equal("Resolution", f.Engine.UI.Navigator.Focused?.Name);
        Key(f, KeyCode.UpArrow);
        Assert.Equal("FrameCap", f.Engine.UI.Navigator.Focused?.Name);
        Key(f, KeyCode.UpArrow);
        Assert.Equal("MusicSwitch", f.Engine.UI.Navigator.Focused?.Name);
        Key(f, KeyCode.UpArrow);
        Key(f, KeyCode.UpArrow);
        Key(f, KeyCode.UpArrow);
        Assert.Equal("Track", f.Engine.UI.Navigator.Focused?.Name);
        // "Track" does not say which slider has the focus, so the parent's name settles it.
        Assert.Equal("Music Volume", f.Engine.UI.Navigator.Focused!.GameObject.Parent!.Name);
        Key(f, KeyCode.LeftArrow);
        Key(f, KeyCode.LeftArrow);
        // Two presses take the music from 1 to 0.9, which is 0.05 a press.
        Assert.Equal(0.9f, audio.MusicVolume, 3);
        Assert.Equal(1f, audio.EffectsVolume);
        // The source's own 0.55 is multiplied by the music level: 0.55 * 0.9 = 0.495.
        Assert.Equal(0.55f * 0.9f, music.HeardVolume, 3);

        // Mute silences every channel; the music switch stays the menu's saved key.
        panel.FindDescendant("Mute")!.GetComponent<Button>()!.Click();
        Assert.True(audio.Muted);
        Assert.Equal(0f, music.HeardVolume);
        Assert.Equal("Sound: muted", panel.FindDescendant("Mute")!.GetComponentInChildren<Text>()!.Value);
        panel.FindDescendant("MusicSwitch")!.GetComponent<Button>()!.Click();
        // The saved key is 1 when the music is off, and the audio is then paused, not just turned
        // down.
        Assert.Equal(1, f.Saved.GetInt("music"));
        Assert.True(audio.Paused);
        Assert.Equal("Music: off", panel.FindDescendant("MusicSwitch")!.GetComponentInChildren<Text>()!.Value);
        panel.FindDescendant("RouteMap")!.GetComponent<Button>()!.Click();
        Assert.Equal("Route map: off", panel.FindDescendant("RouteMap")!.GetComponentInChildren<Text>()!.Value);

        // The back key steps back one screen at a time: the sound panel to the settings, the settings to the menu.
        Key(f, KeyCode.Escape);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(f.Menu.SettingPanel.ActiveSelf);
        Assert.False(f.Menu.MenuPanel.ActiveSelf);
        Key(f, KeyCode.Escape);
        Assert.True(f.Menu.MenuPanel.ActiveSelf);
        Assert.False(f.Menu.SettingPanel.ActiveSelf);

        // A second store on the same path shows what reached the disk, not what the running engine
        // holds. Levels are stored as whole percentages, so 0.9 reads back as 90.
        var again = new PreferencesStore(Path.Combine(f.DataDir, PreferencesStore.FileName), f.Log);
        Assert.Equal(90, again.Get(AudioPreferences.Music));
        Assert.Equal(100, again.Get(AudioPreferences.Master));
        Assert.True(again.Get(AudioPreferences.Muted));
        Assert.False(again.Get(HudPreferences.RouteMap));
        // Sound levels belong to the preferences file alone; the saved game must not gain keys for
        // them.
        Assert.False(f.Saved.HasKey("muted"));
        Assert.False(f.Saved.HasKey("musicVolume"));
    }

    /// <summary>
    /// The gain is master times channel: 50 and 40 give 0.5 * 0.4 = 0.2. In the third case 250
    /// counts as 100 and -3 as 0, so music is 0 and effects are 1 * 0.2. Muting gives 0 whatever
    /// the levels are.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, false, 1f, 1f)]
    [InlineData(50, 40, 100, false, 0.2f, 0.5f)]
    [InlineData(250, -3, 20, false, 0f, 0.2f)]
    [InlineData(80, 100, 100, true, 0f, 0f)]
    public void Stored_levels_are_kept_in_range_and_multiply_the_sources_volume(int master, int musicLevel, int effects, bool muted, float musicGain, float effectsGain)
    {
        var prefs = new PreferencesStore();
        // The preference is made anew from the name and a default, with no range given here, to
        // put values such as 250 and -3 in the store.
        prefs.Set(new Preference<int>(AudioPreferences.Master.Name, 0), master);
        prefs.Set(new Preference<int>(AudioPreferences.Music.Name, 0), musicLevel);
        prefs.Set(new Preference<int>(AudioPreferences.Effects.Name, 0), effects);
        prefs.Set(AudioPreferences.Muted, muted);
        var engine = new GameEngine(preferences: prefs);
        AudioPreferences.Apply(prefs, engine.Audio);
        Assert.Equal(musicGain, engine.Audio.Gain(AudioChannel.Music), 3);
        Assert.Equal(effectsGain, engine.Audio.Gain(AudioChannel.Effects), 3);
    }

    [Fact]
    public void The_field_of_view_setting_reaches_the_chase_camera_of_a_level()
    {
        var prefs = new PreferencesStore();
        prefs.Set(HudPreferences.FieldOfView, 80f);
        var engine = new GameEngine(preferences: prefs);
        GameBootstrap.Configure(engine, new GameOptions { Level = 1 });
        // The level gets a few frames to run before its camera is looked up.
        for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
        var chase = engine.FindObjectOfType<CargoHaul.Kits.Vehicles.ChaseCamera>()!;
        Assert.Equal(80f, chase.BaseFieldOfView);
        // The upper limit has to move with the base, keeping the same widening at speed.
        Assert.Equal(80f + HudPreferences.SpeedWidening, chase.MaxFieldOfView);
    }
}
