using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>
/// The first-use keys the main menu creates as it opens: its store's start cash and trucks, the level lists'
/// progress, the menu's own switches. A level opened straight from the command line creates the same ones,
/// so it plays from the saved state the menu would have left.
/// </summary>
public static class MenuDefaults
{
    public static void Create(SettingsStore s, int truckCount)
    {
        var p = new Progress(s);
        p.CreateStoreDefaults(truckCount);
        p.CreateLevelDefaults();
        p.CreateLevelListDefault();
        p.CreateAudioDefault();
    }
}
