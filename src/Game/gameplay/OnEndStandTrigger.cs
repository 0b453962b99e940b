using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The unloading stand: freezes the truck, takes the cargo off and runs the 15 s stand sequence. The sequence starts
/// once the truck has come to rest wholly inside the painted bay carrying this stand's cargo, and never again once
/// the cargo is delivered.
/// </summary>
public sealed class OnEndStandTrigger : Behaviour
{
    public GameObject? ObjectToLoad;
    public GameObject? levelsData;
    public GameObject? parkingData;
    private GameObject? player;
    private readonly StandBay _bay = new();

    // The stand's log line is made while the level builds, so logging it allocates nothing.
    protected override void Awake() => _bay.TagLine(GameObject.Tag);

    protected override void OnTriggerEnter(Collider other) => _bay.Entered(other);
    protected override void OnTriggerExit(Collider other) => _bay.Left(other);

    protected override void FixedUpdate()
    {
        var stopped = _bay.Step(GameObject, Time.FixedDeltaTime);
        if (ObjectToLoad is { ActiveSelf: true }) return;
        // An empty truck has nothing to deliver (a stand of no known kind still runs, as it always has).
        bool empty = LevelCargo.IndexOf(GameObject.Tag) >= 0 && _bay.Truck is { } t && !StandSequence.Carries(t, GameObject.Tag);
        if (_bay.StoppedHalfIn && !empty) StandSequence.Hint(StandSequence.HintFor(_bay.Miss));
        if (stopped == null || StandSequence.LevelEnding) return;
        if (empty)
        {
            StandSequence.Hint("Pick up the cargo at the loading stand first");
            return;
        }
        Begin(stopped);
    }

    private void Begin(GameObject stopped)
    {
        if (StandSequence.Enter(this, stopped) is not { } truck) return;
        Log.Info(GameObject.Name);
        player = truck;
        StandSequence.Freeze(truck);
        StandSequence.ShowPanel(GameManager.instance?.Truckunloading);
        GameManager.instance?.GamePlayPanel.SetActive(false);
        Invoke(nameof(CarGoActive), 2f);
        Invoke(nameof(FadeCam), 8f);
        Invoke(nameof(LevelsDataFals), 4f);
        Invoke(nameof(ActivePlayer), 10f);
        Invoke(nameof(CarGoDeActive), 4f);
        Invoke(nameof(ParkingElements), 4f);
        Invoke(nameof(endPanelActive), 8f);
        Invoke(nameof(endPanelDeActive), 15f);
        Invoke(nameof(GAmePlayActive), 15f);
    }

    public void CarGoActive()
    {
        Log.Info(_bay.TagLine(GameObject.Tag));
        ObjectToLoad?.SetActive(true);
    }

    public void FadeCam() => GameManager.instance?.Truckunloading.SetActive(false);
    public void LevelsDataFals() => levelsData?.SetActive(false);

    public void ActivePlayer() => StandSequence.Release(Engine);

    public void CarGoDeActive() => LevelCargo.SetCargo(player, GameObject.Tag, false);
    public void ParkingElements() => parkingData?.SetActive(true);
    public void endPanelActive() => StandSequence.ShowPanel(GameManager.instance?.LoadingText1);
    public void endPanelDeActive() => GameManager.instance?.LoadingText1.SetActive(false);
    public void GAmePlayActive() => StandSequence.ShowPanel(GameManager.instance?.GamePlayPanel);
}
