using CargoHaul.Game.Ads;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game;

/// <summary>
/// The class-wide values the game's design keeps for a whole app run, reset together when a new run starts on the
/// current engine. Each engine starts with its own fresh set, so this only matters for a second run on one engine.
/// </summary>
public static class AppStatics
{
    public static void Reset()
    {
        if (GameEngine.Current == null) return;
        LevelSelectionDemo.instance = null;
        GameManager.instance = null;
        AdHandler.instance = null;
        AdmobController.instance = null;
        UmpManager.ins = null;
        UmpManager.ClearHandlers();
        Checkpoint.lastPoint = null;
        Checkpoint.moto = null;
        Checkpoint.levelNo = 0;
        RespawnTruck.instance = null;
        GameMangerExtra.instance = null;
        MenuManager.instance = null;
        StoreManager.instance = null;
        StoreManager.truckcolor = 0;
        VehicleSettings.Reset();
    }
}
