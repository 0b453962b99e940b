namespace CargoHaul.Game.Scenes;

/// <summary>
/// The main menu's UI as built, by meaning: what the menu controller, the store and tests reach for by name
/// rather than by counting children.
/// </summary>
public sealed class MainMenuView
{
    public GameObject Canvas = null!;
    public Button Play = null!;
    /// <summary>The main panel's unlock offers: all trucks, then all levels.</summary>
    public readonly List<Button> Offers = new(2);
    /// <summary>The row of round buttons along the bottom of the main panel: rate, share, more, music, video, quit.</summary>
    public readonly List<Button> IconButtons = new(6);
    /// <summary>The shop's four offers in its order (first two trucks, last two, summer roads, winter roads); each one's card is
    /// the shop panel's child of the same index.</summary>
    public readonly List<Button> ShopOffers = new(4);
    public Button SummerMode = null!;
    /// <summary>The winter card; its first child is the lock mark.</summary>
    public Button WinterMode = null!;
    public Button OpenWinter = null!;
    public DialogView Settings = null!;
    public GameObject SoundPanel = null!;
    public GameObject ControlsPanel = null!;
    public DialogView ConfirmTrucks = null!;
    public DialogView ConfirmLevels = null!;
    public DialogView NotEnoughCash = null!;
    public DialogView Purchase = null!;
    public DialogView Congratulations = null!;
    public DialogView Quit = null!;
}
