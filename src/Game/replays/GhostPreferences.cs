using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.Replays;

/// <summary>The ghost setting in the desktop preferences: off, the player's best run, or the built-in driver's run.</summary>
public static class GhostPreferences
{
    public const int Off = 0, BestRun = 1, Autopilot = 2;

    public static readonly Preference<int> Ghost = new("ghost", BestRun, v => v is >= Off and <= Autopilot ? v : BestRun);

    /// <summary>The settings button's caption for a choice.</summary>
    public static string Caption(int choice) => choice switch
    {
        Off => "Ghost: off",
        Autopilot => "Ghost: autopilot",
        _ => "Ghost: your best",
    };

    /// <summary>Moves to the next choice and saves it.</summary>
    public static int Next(PreferencesStore prefs)
    {
        int next = (prefs.Get(Ghost) + 1) % 3;
        prefs.Set(Ghost, next);
        prefs.Save();
        return next;
    }
}
