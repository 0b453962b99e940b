using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.State;

/// <summary>
/// The player's controls, kept in the desktop preferences file: two bindings per driving action ("bind.boost":
/// "key:LeftShift,pad:West") and the sticks' dead zone. An entry that cannot be read keeps that action's defaults.
/// </summary>
public static class BindingPreferences
{
    /// <summary>The sticks' one dead zone, 0 to 0.5 of full travel.</summary>
    public static readonly Preference<float> StickDeadZone = Preference<float>.Range("stickDeadZone", 0.12f, 0f, 0.5f);

    private static readonly Preference<string>[] Keys = BuildKeys();

    private static Preference<string>[] BuildKeys()
    {
        var keys = new Preference<string>[(int)DriveAction.Count];
        for (int a = 0; a < keys.Length; a++)
        {
            var action = (DriveAction)a;
            keys[a] = new Preference<string>("bind." + action.ToString().ToLowerInvariant(), Format(DriveBindings.Default(action, 0), DriveBindings.Default(action, 1)));
        }
        return keys;
    }

    public static Preference<string> KeyOf(DriveAction action) => Keys[(int)action];

    /// <summary>Hands the stored controls to the truck, the engine's input (dead zone) and the pause control.</summary>
    public static void Apply(GameEngine engine)
    {
        var prefs = engine.Preferences;
        DriveBindings.Reset();
        for (int a = 0; a < Keys.Length; a++)
        {
            var action = (DriveAction)a;
            var text = prefs.Get(Keys[a]);
            var parts = text.Split(',');
            if (parts.Length != DriveBindings.Slots) continue;
            for (int s = 0; s < DriveBindings.Slots; s++)
                if (InputBinding.TryParse(parts[s].Trim(), out var b)) DriveBindings.Assign(action, s, b);
        }
        engine.Input.StickDeadZone = prefs.Get(StickDeadZone);
        engine.UI.Navigator.PauseRequested = static input => DriveBindings.Down(input, DriveAction.Pause);
    }

    /// <summary>Writes every action's bindings as they stand and saves the file.</summary>
    public static void Save(GameEngine engine)
    {
        var prefs = engine.Preferences;
        for (int a = 0; a < Keys.Length; a++)
            prefs.Set(Keys[a], Format(DriveBindings.Get((DriveAction)a, 0), DriveBindings.Get((DriveAction)a, 1)));
        prefs.Save();
    }

    private static string Format(InputBinding a, InputBinding b) => a + "," + b;
}
