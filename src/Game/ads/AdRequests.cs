using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Ads;

/// <summary>
/// Builds the game's advert requests. Until the player has answered the consent form (or the consent service says no
/// consent is needed), every request asks for non-personalised adverts; each request's kind goes to the log in one line.
/// </summary>
internal static class AdRequests
{
    /// <summary>A request for <paramref name="what"/> ("Interstitial ad", ...), with the targeting keyword when given. Safe from any thread.</summary>
    public static AdvertRequest Build(GameEngine engine, string what, string? keyword = null)
    {
        var consent = ConsentService.Of(engine);
        var request = new AdvertRequest { NonPersonalised = !consent.PersonalisedAdsAllowed };
        if (keyword != null) request.AddKeyword(keyword);
        engine.Log.Info($"{what} request: {(request.NonPersonalised ? "non-personalised" : "personalised")} ({consent.PersonalisationReason}).");
        return request;
    }
}
