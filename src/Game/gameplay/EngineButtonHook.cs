using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>On each truck: swaps the HUD's engine button picture when this truck's engine stops or starts.</summary>
public sealed class EngineButtonHook : Behaviour
{
    private TruckController? _truck;
    // Made with the truck: a spare truck wakes in the middle of a level, and hooking on then makes no garbage.
    private readonly Action _onStopped, _onStarting;

    public EngineButtonHook()
    {
        _onStopped = OnStopped;
        _onStarting = OnStarting;
    }

    protected override void Awake()
    {
        _truck = GetComponent<TruckController>();
        if (_truck == null) return;
        _truck.EngineStopped += _onStopped;
        _truck.EngineStartBegun += _onStarting;
    }

    protected override void OnDestroy()
    {
        if (_truck == null) return;
        _truck.EngineStopped -= _onStopped;
        _truck.EngineStartBegun -= _onStarting;
    }

    private static void SetPicture(int i)
    {
        var gm = GameManager.instance;
        if (gm?.EngineButton == null || i >= gm.EngineOnOff.Count) return;
        if (gm.EngineButton.GameObject.GetComponent<Image>() is { } img) img.Sprite = gm.EngineOnOff[i];
    }

    private void OnStopped() => SetPicture(1);
    private void OnStarting() => SetPicture(0);

    /// <summary>The HUD's engine button: kill or start the engine of the truck driven now.</summary>
    public static void Press() => TruckController.Current?.KillOrStartEngine();
}
