namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The loading stand: freezes the truck, puts the stand's cargo on it and runs the 15 s stand sequence.
/// The stand's own tag names the cargo kind.
/// </summary>
public sealed class OnStandtrigger : Behaviour
{
    public GameObject? ObjectToUnLoad;
    public GameObject? FadeCamera;
    public GameObject? levelsData;
    public GameObject? parkingData;
    private GameObject? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (StandSequence.Enter(this, other) is not { } truck) return;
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
        Log.Info("Tag This == " + GameObject.Tag);
        CargoKinds.SetCargo(player, GameObject.Tag, true);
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
