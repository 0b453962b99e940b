using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>Shows, of its children (one per truck), only the truck the player drives (<see cref="Progress.SelectedTruck"/>).</summary>
public sealed class SelectedTruckDisplay : Behaviour
{
    private int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        int selected = new Progress(Settings).SelectedTruck;
        if (selected == _shown) return;
        _shown = selected;
        var go = GameObject;
        for (int i = 0; i < go.ChildCount; i++) go.GetChild(i).SetActive(i == selected);
    }
}
