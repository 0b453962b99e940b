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

    public void Refresh()
    {
        bool show = !Owned(Settings);
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }
}
