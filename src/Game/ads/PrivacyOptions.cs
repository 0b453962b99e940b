using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The settings panel's "Privacy options": the consent form again, over whatever screen is open, so the player can change
/// the choice made at first launch. The new answer is kept for this run and the next ones; closing the form keeps the old one.
/// </summary>
public static class PrivacyOptions
{
    public const string ButtonLabel = "Privacy options";

    /// <summary>Main thread: puts the consent form on screen.</summary>
    public static void Show(GameEngine engine)
    {
        var service = ConsentService.Of(engine);
        var log = engine.Log;
        log.Info("Privacy options opened.");
        service.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) log.Error("Privacy options: " + error);
            else log.Info($"Privacy options closed; adverts are now {(service.PersonalisedAdsAllowed ? "personalised" : "non-personalised")} ({service.PersonalisationReason}).");
        });
    }
}
