/*
 * Checks when adverts may be personalised and what reason the service gives. Each test updates the
 * consent information first, then answers the form through Answer, and reads
 * PersonalisedAdsAllowed, PersonalisationReason or Choice. A second Make over the same folder
 * plays the part of a later run.
 */
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Consent;
using CargoHaul.Kits.Tests.Ads;

namespace CargoHaul.Kits.Tests.Consent;

/// <summary>Whether adverts may be personalised follows the consent state and the player's answer, and the answer can be changed later.</summary>
public sealed class PersonalisationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "consent-personal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (KitRig Rig, ConsentService Service) Make(ConsentRegion region)
    {
        Directory.CreateDirectory(_dir);
        var log = new Log { ToConsole = false };
        var engine = new GameEngine(log, new SettingsStore(Path.Combine(_dir, SettingsStore.FileName), log)) { CatchBehaviourExceptions = false };
        var rig = new KitRig(engine);
        var service = ConsentService.Of(engine);
        service.Settings = new ConsentSettings { LatencyMs = 0, Region = region };
        return (rig, service);
    }

    /// <summary>
    /// The answer's error is ignored here; a failed update would show in the state that the test
    /// reads next.
    /// </summary>
    private static void Update(KitRig rig, ConsentService service)
    {
        service.RequestInfoUpdate(new ConsentCheckRequest(), _ => { });
        rig.Deliver();
    }

    /// <summary>Answers the form on screen with the named button ("Consent", "DoNotConsent", "Later").</summary>
    private static void Answer(KitRig rig, ConsentService service, string button)
    {
        // The privacy options form is opened directly, without a load by the caller. The callback
        // runs on the worker thread of Deliver, which passes a failed assertion on to the test as
        // an AggregateException.
        bool dismissed = false;
        service.ShowPrivacyOptionsForm(e =>
        {
            Assert.Null(e);
            dismissed = true;
        });
        rig.Step();
        Assert.True(service.IsFormShowing);
        rig.Click("Consent form", button);
        rig.Deliver();
        Assert.True(dismissed);
    }

    [Theory]
    [InlineData(ConsentRegion.EuropeanEconomicArea, null, false, "consent not answered yet")]
    [InlineData(ConsentRegion.EuropeanEconomicArea, "Consent", true, "consent given")]
    [InlineData(ConsentRegion.EuropeanEconomicArea, "DoNotConsent", false, "consent refused")]
    [InlineData(ConsentRegion.EuropeanEconomicArea, "Later", false, "consent not answered yet")]
    [InlineData(ConsentRegion.OutsideEuropeanEconomicArea, null, true, "consent not required")]
    [InlineData(ConsentRegion.OutsideEuropeanEconomicArea, "DoNotConsent", false, "consent refused")]
    public void Adverts_are_personalised_only_with_consent_or_where_none_is_needed(ConsentRegion region, string? answer, bool personalised, string reason)
    {
        var (rig, service) = Make(region);
        // Before the first update nothing is allowed in either region, even where consent will
        // turn out not to be needed.
        Assert.False(service.PersonalisedAdsAllowed);
        Assert.Equal("consent not known yet", service.PersonalisationReason);
        Update(rig, service);
        // A null answer leaves the form unopened. Outside the area that is enough for personalised
        // adverts, but an explicit refusal there still wins.
        if (answer != null) Answer(rig, service, answer);
        Assert.Equal(personalised, service.PersonalisedAdsAllowed);
        Assert.Equal(reason, service.PersonalisationReason);

        // A later run finds the same answer in the file.
        var (rig2, service2) = Make(region);
        // The saved answer alone is not enough: the new service needs its own update before it
        // allows anything.
        Update(rig2, service2);
        Assert.Equal(personalised, service2.PersonalisedAdsAllowed);
    }

    [Fact]
    public void The_privacy_options_form_changes_an_earlier_answer_and_keeps_the_new_one()
    {
        var (rig, service) = Make(ConsentRegion.EuropeanEconomicArea);
        Update(rig, service);
        Answer(rig, service, "Consent");
        Assert.Equal(ConsentChoice.Consented, service.Choice);
        Answer(rig, service, "DoNotConsent");
        Assert.Equal(ConsentChoice.Declined, service.Choice);
        // Closing the form keeps the last answer, here the refusal, and does not fall back to
        // None. The file is read at the end to show that the refusal replaced the earlier consent
        // on disk too.
        Answer(rig, service, "Later");
        Assert.Equal(ConsentChoice.Declined, service.Choice);
        Assert.Contains("declined", File.ReadAllText(service.StoragePath!));
    }
}
