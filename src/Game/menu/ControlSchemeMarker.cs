using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>Marks the saved steering scheme (<see cref="Progress.ControlScheme"/>) among the settings' scheme cards: card i stands for scheme i.</summary>
public sealed class ControlSchemeMarker : Behaviour
{
    public List<Image> cards = new();
    /// <summary>One "selected" badge per card, shown on the chosen one.</summary>
    public List<GameObject> badges = new();
    /// <summary>The cards' buttons: the chosen one is where keyboard and pad focus lands when the settings open.</summary>
    public List<Button> buttons = new();
    public Color normal = new(0.16f, 0.2f, 0.27f);
    public Color chosen = new(0.95f, 0.62f, 0.12f);

    protected override void OnEnable() => Mark();

    protected override void Update() => Mark();

    private void Mark()
    {
        int scheme = new Progress(Settings).ControlScheme;
        for (int i = 0; i < cards.Count; i++) cards[i].Color = i == scheme ? chosen : normal;
        for (int i = 0; i < badges.Count; i++) badges[i].SetActive(i == scheme);
        for (int i = 0; i < buttons.Count; i++) buttons[i].IsDefault = i == scheme;
    }
}
