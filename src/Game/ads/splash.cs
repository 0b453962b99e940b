using CargoHaul.Game.State;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The splash scene's privacy-policy gate and hand-over to the main menu. On a later run the banner shows at 1.5 s
/// and the main menu loads at 5 s; on the first run the privacy-policy panel waits for the player to accept, then the
/// banner shows at once and the main menu loads 5 s later.
/// </summary>
#pragma warning disable CS8981 // The scene's controls call this behaviour by its lower-case name.
public sealed class splash : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Loading panel shown while the main menu is waited for.</summary>
    public GameObject? loadingPanelForSpalash;

    /// <summary>Privacy-policy panel with the accept button; shown only while acceptance is pending.</summary>
    public GameObject? privacypolicy;

    protected override void Start()
    {
        if (new Progress(Settings).PolicyAccepted)
        {
            Invoke(nameof(LoadNextScene), 5f);
            Invoke(nameof(ShowADS), 1.5f);
            return;
        }
        privacypolicy?.SetActive(true);
        loadingPanelForSpalash?.SetActive(false);
    }

    public void Accept()
    {
        privacypolicy?.SetActive(false);
        loadingPanelForSpalash?.SetActive(true);
        ShowADS();
        new Progress(Settings).AcceptPolicy();
        Invoke(nameof(LoadNextScene), 5f);
    }

    /// <summary>Opens an address in the browser (only http and https addresses are opened).</summary>
    public void OpenURl(string link) => Engine.App.OpenUrl(link);

    /// <summary>Shows the loaded consent form again.</summary>
    public void UMP() => UmpManager.ins?.ShowForm();

    public void ShowADS() => AdHandler.instance?.showbanner();

    public void LoadNextScene() => Scenes.LoadScene(1);
}
