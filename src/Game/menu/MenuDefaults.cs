using CargoHaul.Engine.Storage;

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
        StoreEconomy.CreateDefaults(s, truckCount);
        if (!s.HasKey("CurrentLevel")) s.SetInt("CurrentLevel", 1);
        if (!s.HasKey("levels")) s.SetInt("levels", 0);
        if (!s.HasKey("levels2")) s.SetInt("levels2", 0);
        if (!s.HasKey("isLevelSelection")) s.SetInt("isLevelSelection", 0);
        if (!s.HasKey("music")) s.SetInt("music", 0);
    }
}
