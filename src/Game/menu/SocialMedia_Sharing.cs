using CargoHaul.Game.State;
using CargoHaul.Kits.Share;

namespace CargoHaul.Game.Menu;

/// <summary>
/// Sends the game's store link to another app through the send intent; on the desktop that opens the share sheet,
/// which copies the link to the clipboard. Bind <see cref="ShareOnAllAppsInstalled"/> to a share button.
/// </summary>
public sealed class SocialMedia_Sharing : Behaviour
{
    /// <summary>Message body: the game's store link.</summary>
    public string AppstoreLink = DeploymentSettings.Current.StoreDetailsUrl;

    /// <summary>
    /// Message subject. It hides the component's own <see cref="Component.Name"/> on purpose: through this type
    /// <c>Name</c> is the subject, while the object's name stays <c>GameObject.Name</c> (and what the engine logs).
    /// </summary>
    public new string Name = "Cargo Haul";

    public void ShareOnAllAppsInstalled()
    {
        var intent = new Intent();
        intent.SetAction(Intent.ACTION_SEND);
        intent.SetType("text/plain");
        intent.PutExtra(Intent.EXTRA_SUBJECT, Name);
        intent.PutExtra(Intent.EXTRA_TEXT, AppstoreLink);
        Activity.Current(Engine).StartActivity(intent);
    }

    /// <summary>Every blank replaced by "%20".</summary>
    public string ReplaceSpace(string val) => val.Replace(" ", "%20", StringComparison.Ordinal);
}
