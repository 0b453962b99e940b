using CargoHaul.Engine.Storage;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// An unlock offer of the gameplay panels: shown while its unlock is not owned, hidden once it is. The level
/// controller refreshes it whenever its panel opens, so it follows the saved keys however they were written.
/// </summary>
public sealed class UnlockOffer : Behaviour
{
    /// <summary>True when the offer's unlock is owned already.</summary>
    public Func<SettingsStore, bool> Owned = _ => false;

    /// <summary>
    /// True after a first press: the note asks for a second one before any cash is spent, so a stray click or
    /// Enter on the pause panel never buys an unlock. Cleared whenever the panel opens.
    /// </summary>
    public bool Armed;

    /// <summary>The panel's line under the offers; emptied with the question when the panel opens again.</summary>
    public Text? Note;

    public void Refresh()
    {
        Armed = false;
        if (Note != null && Note.Value.Length > 0) Note.Value = "";
        bool show = !Owned(Settings);
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }
}
