using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The loading stand: freezes the truck, puts the stand's cargo on it and runs the 15 s stand sequence.
/// The stand's own tag names the cargo kind. The sequence starts once the truck has come to rest wholly inside the
/// painted bay (the stand's box), and not at all for a truck that already carries this stand's cargo.
/// </summary>
public sealed class OnStandtrigger : Behaviour
{
    public GameObject? ObjectToUnLoad;
    public GameObject? FadeCamera;
    public GameObject? levelsData;
    public GameObject? parkingData;
    private GameObject? player;
    private readonly StandBay _bay = new();

    // The stand's log line is made while the level builds, so logging it allocates nothing.
    protected override void Awake() => _bay.TagLine(GameObject.Tag);

    // Hooked while the level builds: hooking makes the handler, which would allocate as the truck stops.
    protected override void Start() => HookOutcome();

    protected override void OnTriggerEnter(Collider other) => _bay.Entered(other);
    protected override void OnTriggerExit(Collider other) => _bay.Left(other);

    protected override void FixedUpdate()
    {
        var stopped = _bay.Step(GameObject, Time.FixedDeltaTime);
        if (_bay.StoppedHalfIn && _bay.Truck is { } t && !StandSequence.Carries(t, GameObject.Tag)) StandSequence.Hint(StandSequence.HintFor(_bay.Miss));
        if (stopped == null || StandSequence.Carries(stopped, GameObject.Tag) || StandSequence.LevelEnding) return;
        Begin(stopped);
    }

    private void Begin(GameObject stopped)
    {
        if (StandSequence.Enter(this, stopped) is not { } truck) return;
        player = truck;
        StandSequence.Freeze(truck);
        StandSequence.ShowPanel(FadeCamera);
        GameManager.instance?.GamePlayPanel.SetActive(false);
        HookOutcome();
        Invoke(nameof(CarGoActive), 2f);
        Invoke(nameof(FadeCam), 8f);
        Invoke(nameof(LevelsDataFals), 4f);
        Invoke(nameof(ActivePlayer), 10f);
        Invoke(nameof(CarGoDeActive), 4f);
        Invoke(nameof(ParkingElements), 4f);
        Invoke(nameof(PanelActive), 8f);
        Invoke(nameof(PanelDeActive), 15f);
        Invoke(nameof(GamePlayActivee), 15f);
    }

    public void CarGoActive()
    {
        Log.Info(_bay.TagLine(GameObject.Tag));
        LevelCargo.SetCargo(player, GameObject.Tag, true);
    }

    public void FadeCam() => FadeCamera?.SetActive(false);
    public void LevelsDataFals() => levelsData?.SetActive(false);

    public void ActivePlayer() => StandSequence.Release(Engine);

    public void CarGoDeActive() => ObjectToUnLoad?.SetActive(false);
    public void ParkingElements() => parkingData?.SetActive(true);
    public void PanelActive() => StandSequence.ShowPanel(GameManager.instance?.LoadingText);
    public void PanelDeActive() => GameManager.instance?.LoadingText.SetActive(false);
    public void GamePlayActivee() => StandSequence.ShowPanel(GameManager.instance?.GamePlayPanel);

    private GameManager? _hooked;

    // The crane's view carries the stand's own "Loading cargo..." banner: it goes when an outcome or the pause
    // closes the stands' messages, or it would stay drawn over their panels.
    private void HookOutcome()
    {
        var gm = GameManager.instance;
        if (gm == null || gm == _hooked) return;
        _hooked = gm;
        gm.StandPanelsHidden += HideFadeCamera;
    }

    private void HideFadeCamera() => FadeCamera?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_hooked != null) _hooked.StandPanelsHidden -= HideFadeCamera;
    }
}
