using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.State;

/// <summary>The player's sound levels, kept in the desktop preferences file: master, music and effects 0 to 100, and mute.
/// The music switch of the menu stays the saved switch (<see cref="Progress.Music"/>); these only scale what it lets play.</summary>
public static class AudioPreferences
{
    public static readonly Preference<int> Master = new("masterVolume", 100, Percent);
    public static readonly Preference<int> Music = new("musicVolume", 100, Percent);
    public static readonly Preference<int> Effects = new("effectsVolume", 100, Percent);
    public static readonly Preference<bool> Muted = new("muted", false);

    /// <summary>Hands the stored levels to the engine's audio, heard from this frame.</summary>
    public static void Apply(PreferencesStore prefs, AudioSystem audio)
    {
        audio.MasterVolume = prefs.Get(Master) / 100f;
        audio.MusicVolume = prefs.Get(Music) / 100f;
        audio.EffectsVolume = prefs.Get(Effects) / 100f;
        audio.Muted = prefs.Get(Muted);
    }

    /// <summary>Stores a level (0 to 100) and applies it at once; it reaches the disk at the next save.</summary>
    public static void Set(GameEngine engine, Preference<int> level, int value)
    {
        engine.Preferences.Set(level, value);
        Apply(engine.Preferences, engine.Audio);
    }

    public static void SetMuted(GameEngine engine, bool muted)
    {
        engine.Preferences.Set(Muted, muted);
        Apply(engine.Preferences, engine.Audio);
    }

    private static int Percent(int v) => Math.Clamp(v, 0, 100);
}
