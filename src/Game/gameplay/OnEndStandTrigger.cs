namespace CargoHaul.Game.Gameplay;

/// <summary>The unloading stand: freezes the truck, takes the cargo off and runs the 15 s stand sequence.</summary>
public sealed class OnEndStandTrigger : Behaviour
{
    public GameObject? ObjectToLoad;
    public GameObject? levelsData;
    public GameObject? parkingData;
    private GameObject? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (StandSequence.Enter(this, other) is not { } truck) return;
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
        Log.Info("Tag This == " + GameObject.Tag);
        ObjectToLoad?.SetActive(true);
    }

    public void FadeCam() => GameManager.instance?.Truckunloading.SetActive(false);
    public void LevelsDataFals() => levelsData?.SetActive(false);

    public void ActivePlayer() => StandSequence.Release(Engine);

    public void CarGoDeActive() => CargoKinds.SetCargo(player, GameObject.Tag, false);
    public void ParkingElements() => parkingData?.SetActive(true);
    public void endPanelActive() => StandSequence.ShowPanel(GameManager.instance?.LoadingText1);
    public void endPanelDeActive() => GameManager.instance?.LoadingText1.SetActive(false);
    public void GAmePlayActive() => StandSequence.ShowPanel(GameManager.instance?.GamePlayPanel);
}
