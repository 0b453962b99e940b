/*
 * Follows the consent flow from the information update through loading the form to showing it and
 * reporting success, once for each way it can end. Run opens the splash with the given settings
 * and delivers the answers, after which the tests look at the form held by UmpManager, the form on
 * screen and the log. The later tests press buttons on the form, and each answer again needs a
 * Deliver for the service and a Step for the game.
 */
using CargoHaul.Game.Ads;
using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Tests.Ads;

public sealed class ConsentFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own file and a stored choice
    /// cannot reach another test.
    /// </summary>
    private readonly string _choiceFile = Path.Combine(Path.GetTempPath(), $"consent-{Guid.NewGuid():N}.json");

    public void Dispose()
    {
        // The file is there only if a choice was stored, so a missing one is normal.
        if (File.Exists(_choiceFile)) File.Delete(_choiceFile);
    }

    /// <summary>
    /// Builds fresh settings on each read, with the region left at its default, where consent is
    /// required. Tests change single fields using "with".
    /// </summary>
    private ConsentSettings InArea => new() { LatencyMs = 0, StoragePath = _choiceFile };

    /// <summary>
    /// The first frame wakes the objects and the second starts the flow. Deliver runs the update
    /// and the form load that follows it, and the last frame puts the form on screen.
    /// </summary>
    private static AdsFixture Run(ConsentSettings consent)
    {
        var f = new AdsFixture(consent: consent);
        f.Open();
        f.Step();
        f.Deliver();
        f.Step();
        return f;
    }

    private const string Success = "UMP success event occurred!";

    [Fact]
    public void An_error_from_the_information_update_is_logged_and_ends_the_flow()
    {
        using var f = Run(InArea with { FailUpdate = true });
        Assert.Contains(f.Errors, e => e.StartsWith("Consent error 1: ", StringComparison.Ordinal));
        Assert.Null(UmpManager.ins!.ConsentForm);
        Assert.False(f.Showing("Consent form"));
        Assert.DoesNotContain(Success, f.Lines);
    }

    [Fact]
    public void Without_a_form_nothing_is_loaded_or_shown()
    {
        using var f = Run(InArea with { FormAvailable = false });
        Assert.Null(UmpManager.ins!.ConsentForm);
        Assert.False(f.Showing("Consent form"));
        Assert.Empty(f.Errors);
        Assert.DoesNotContain(Success, f.Lines);
    }

    [Fact]
    public void Outside_the_area_no_consent_is_needed_and_the_flow_reports_success()
    {
        using var f = Run(InArea with { Region = ConsentRegion.OutsideEuropeanEconomicArea });
        Assert.Null(UmpManager.ins!.ConsentForm);
        Assert.False(f.Showing("Consent form"));
        Assert.Equal(1, f.Count(Success));
    }

    [Fact]
    public void An_error_loading_the_form_is_logged_and_ends_the_flow()
    {
        using var f = Run(InArea with { FailFormLoad = true });
        Assert.Contains(f.Errors, e => e == "Consent error 1: The consent form could not be loaded.");
        Assert.False(f.Showing("Consent form"));
    }

    [Fact]
    public void A_form_dismissed_while_consent_is_still_required_is_loaded_afresh_and_shown_again_until_answered()
    {
        using var f = Run(InArea);
        Assert.True(f.Showing("Consent form"));
        var first = UmpManager.ins!.ConsentForm;
        // "Later" closes the form without a choice, so consent stays required and the flow loads
        // another form.
        f.Click("Consent form", "Later");
        Assert.False(f.Showing("Consent form"));
        f.Deliver();
        f.Step();
        Assert.True(f.Showing("Consent form"));
        // A different object shows that the form was loaded again and not merely reopened.
        Assert.NotSame(first, UmpManager.ins.ConsentForm);
        Assert.DoesNotContain(Success, f.Lines);

        f.Click("Consent form", "DoNotConsent");
        f.Deliver();
        f.Step();
        // Loaded once more and held, not shown: consent is no longer required.
        Assert.False(f.Showing("Consent form"));
        Assert.NotNull(UmpManager.ins.ConsentForm);
        Assert.Equal(1, f.Count(Success));
        Assert.Equal(ConsentChoice.Declined, ConsentService.Of(f.Engine).Choice);
    }

    [Fact]
    public void A_choice_made_on_an_earlier_run_leaves_the_loaded_form_held_and_the_privacy_button_shows_it_again()
    {
        // Written before the splash opens, so the service starts with the choice already made.
        File.WriteAllText(_choiceFile, "{ \"choice\": \"consented\" }");
        using var f = Run(InArea);
        Assert.NotNull(UmpManager.ins!.ConsentForm);
        Assert.False(f.Showing("Consent form"));
        Assert.Equal(1, f.Count(Success));
        f.FindAnywhere("Splash")!.GetComponent<splash>()!.UMP();
        f.Step();
        Assert.True(f.Showing("Consent form"));
    }

    [Fact]
    public void Showing_the_form_before_one_has_loaded_does_nothing()
    {
        using var f = new AdsFixture(consent: InArea);
        f.Open();
        f.Step();
        // The flow has started but nothing has been delivered, so no form is held yet.
        UmpManager.ins!.ShowForm();
        f.FindAnywhere("Splash")!.GetComponent<splash>()!.UMP();
        f.Step();
        Assert.False(f.Showing("Consent form"));
        // The button must also cope with there being no manager at all.
        UmpManager.ins = null;
        f.FindAnywhere("Splash")!.GetComponent<splash>()!.UMP();
    }

    [Fact]
    public void The_menu_loads_on_time_over_the_form_and_the_flow_ends_with_the_splash()
    {
        using var f = Run(InArea);
        Assert.True(f.Showing("Consent form"));
        Assert.Equal(1, UmpManager.HandlerCount);
        // 5 s is 300 frames, enough for the splash to give way to the menu; an open form does not
        // hold it back.
        f.Seconds(5f);
        Assert.Equal("MainMenu", f.Engine.Scenes.ActiveScene.Name);
        Assert.True(f.Showing("Consent form"));
        Assert.True(UmpManager.ins!.IsDestroyed);
        Assert.Equal(0, UmpManager.HandlerCount);
        // The destroyed manager is still referenced by the static field, so its last form can be
        // read and compared after the answer.
        var held = UmpManager.ins.ConsentForm;
        f.Click("Consent form", "Consent");
        f.Deliver();
        f.Step();
        // The splash is gone: no fresh load follows the answer.
        Assert.Same(held, UmpManager.ins.ConsentForm);
        // Nothing is queued, so a late load cannot replace the form after this check.
        Assert.Equal(0, f.Dispatcher.Pending);
        Assert.False(f.Showing("Consent form"));
        Assert.DoesNotContain(Success, f.Lines);
        Assert.Equal(ConsentState.Obtained, ConsentService.Of(f.Engine).State);
    }
}
