/*
 * Drives ConsentService as a game would: request an information update, load the form, show it,
 * and click an answer. Make builds an engine and service over the test's folder, while Update and
 * Load each make a request and deliver its answer. The order matters, because loading a form
 * before an update is answered with an error. Calling Make again on the same folder stands for the
 * next run of the game, which must find the saved answer.
 */
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;
using CargoHaul.Kits.Ads;
using CargoHaul.Kits.Consent;
using CargoHaul.Kits.Tests.Ads;

namespace CargoHaul.Kits.Tests.Consent;

public sealed class ConsentServiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "consent-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is created by Make or by a test, so it may not exist if a test failed early.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>An engine whose saved settings live in the test folder, so the choice file goes beside them.</summary>
    private (KitRig Rig, ConsentService Service) Make(ConsentSettings? settings = null)
    {
        Directory.CreateDirectory(_dir);
        var log = new Log { ToConsole = false };
        // The consent file is placed beside the settings file, so pointing the settings store at
        // the test folder keeps the player's real files out of the test.
        var engine = new GameEngine(log, new SettingsStore(Path.Combine(_dir, SettingsStore.FileName), log)) { CatchBehaviourExceptions = false };
        var rig = new KitRig(engine);
        var service = ConsentService.Of(engine);
        service.Settings = settings ?? new ConsentSettings { LatencyMs = 0 };
        return (rig, service);
    }

    /// <summary>
    /// Returns null for success. The answered flag makes sure that null means "answered without an
    /// error" and not "the callback did not run".
    /// </summary>
    private static ConsentError? Update(KitRig rig, ConsentService service, ConsentCheckRequest? request = null)
    {
        ConsentError? error = null;
        bool answered = false;
        service.RequestInfoUpdate(request ?? new ConsentCheckRequest(), e =>
        {
            error = e;
            answered = true;
        });
        rig.Deliver();
        Assert.True(answered);
        return error;
    }

    /// <summary>
    /// Does not check that the callback ran: without an answer both values stay null, so callers
    /// test the form or the error they expect.
    /// </summary>
    private static (ConsentDialog? Form, ConsentError? Error) Load(KitRig rig, ConsentService service)
    {
        (ConsentDialog?, ConsentError?) got = default;
        service.LoadForm((f, e) => got = (f, e));
        rig.Deliver();
        return got;
    }

    [Theory]
    [InlineData(ConsentRegion.EuropeanEconomicArea, false, ConsentState.Required, true)]
    [InlineData(ConsentRegion.OutsideEuropeanEconomicArea, false, ConsentState.NotRequired, false)]
    [InlineData(ConsentRegion.EuropeanEconomicArea, true, ConsentState.NotRequired, false)]
    public void The_region_decides_whether_consent_is_required_and_a_form_offered(ConsentRegion region, bool underAge, ConsentState state, bool form)
    {
        var (rig, service) = Make(new ConsentSettings { LatencyMs = 0, Region = region });
        Assert.Equal(ConsentState.Undetermined, service.State);
        // The state stays Undetermined until an update has been answered. An under-age player
        // inside the area ends up like one outside it: no consent required and no form offered.
        Assert.Null(Update(rig, service, new ConsentCheckRequest { UnderAgeOfConsent = underAge }));
        Assert.Equal(state, service.State);
        Assert.Equal(form, service.IsFormAvailable());
    }

    [Theory]
    [InlineData("Consent", ConsentChoice.Consented, "consented")]
    [InlineData("DoNotConsent", ConsentChoice.Declined, "declined")]
    public void An_answer_on_the_form_is_kept_beside_the_saved_settings_and_found_by_the_next_run(string button, ConsentChoice choice, string stored)
    {
        var (rig, service) = Make();
        Update(rig, service);
        var (form, error) = Load(rig, service);
        Assert.Null(error);
        var dismissals = new List<ConsentError?>();
        form!.Show(e => dismissals.Add(e));
        // Show takes effect in the next frame. Unlike a full-screen advert, the form does not
        // suspend the engine.
        rig.Step();
        Assert.True(rig.Showing("Consent form"));
        Assert.False(rig.Engine.Suspended);
        rig.Click("Consent form", button);
        rig.Deliver();
        // One entry that is null: the callback ran exactly once and carried no error.
        Assert.Equal(new ConsentError?[] { null }, dismissals);
        Assert.False(rig.Showing("Consent form"));
        Assert.Equal(ConsentState.Obtained, service.State);
        Assert.Equal(choice, service.Choice);
        var file = Path.Combine(_dir, "consent.json");
        Assert.Equal(file, service.StoragePath);
        Assert.Contains($"\"{stored}\"", File.ReadAllText(file));

        // A new engine and service over the same folder, so the answer can only come from the
        // file. The update comes first, as the state is not known before it.
        var (rig2, next) = Make();
        Update(rig2, next);
        Assert.Equal(ConsentState.Obtained, next.State);
        Assert.Equal(choice, next.Choice);
    }

    [Fact]
    public void Closing_the_form_without_an_answer_keeps_consent_required_and_it_can_show_again()
    {
        var (rig, service) = Make();
        Update(rig, service);
        var (form, _) = Load(rig, service);
        int dismissed = 0;
        form!.Show(_ => dismissed++);
        rig.Step();
        Assert.Equal(ConsentFormView.FirstNote, rig.TextOf("Consent form", "Note"));
        rig.Click("Consent form", "Later");
        rig.Deliver();
        Assert.Equal(1, dismissed);
        Assert.Equal(ConsentState.Required, service.State);
        Assert.Equal(ConsentChoice.None, service.Choice);
        // Closing without an answer must leave no file, or the next run could take it for a
        // choice.
        Assert.False(File.Exists(Path.Combine(_dir, "consent.json")));
        // The same form object is shown again without another load.
        form.Show(_ => dismissed++);
        rig.Step();
        Assert.True(service.IsFormShowing);
        // Back on screen after the close button, the form says why it came back.
        Assert.Equal(ConsentFormView.BackNote, rig.TextOf("Consent form", "Note"));
    }

    [Fact]
    public void Showing_a_form_that_is_already_on_screen_reports_an_error_to_the_second_caller_only()
    {
        var (rig, service) = Make();
        Update(rig, service);
        var (form, _) = Load(rig, service);
        var first = new List<ConsentError?>();
        var second = new List<ConsentError?>();
        form!.Show(e => first.Add(e));
        rig.Step();
        // The form is still up from the first call, so this one fails at once for its own
        // callback. The first caller must hear nothing until the player answers.
        form.Show(e => second.Add(e));
        rig.Deliver();
        Assert.Empty(first);
        Assert.Equal(ConsentError.FormOnScreen, Assert.Single(second)!.Code);
        rig.Click("Consent form", "Consent");
        rig.Deliver();
        Assert.Equal(new ConsentError?[] { null }, first);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; C# rejects a parameter type
    /// less accessible than the method.
    /// </summary>
    public enum Fault { UpdateFails, FormLoadFails, NoFormConfigured, LoadBeforeUpdate }

    [Theory]
    [InlineData(Fault.UpdateFails, ConsentError.NetworkError)]
    [InlineData(Fault.FormLoadFails, ConsentError.NetworkError)]
    [InlineData(Fault.NoFormConfigured, ConsentError.NoForm)]
    [InlineData(Fault.LoadBeforeUpdate, ConsentError.NoInformation)]
    public void Failures_are_answered_with_an_error(Fault fault, int code)
    {
        // Each fault turns one setting away from its working value. LoadBeforeUpdate changes none,
        // as its fault lies in the order of the calls.
        var (rig, service) = Make(new ConsentSettings
        {
            LatencyMs = 0,
            FailUpdate = fault == Fault.UpdateFails,
            FailFormLoad = fault == Fault.FormLoadFails,
            FormAvailable = fault != Fault.NoFormConfigured,
        });
        // Here the update itself carries the error, so the case ends before a form is loaded. The
        // state must remain Undetermined after the failure.
        if (fault == Fault.UpdateFails)
        {
            Assert.Equal(code, Update(rig, service)!.Code);
            Assert.Equal(ConsentState.Undetermined, service.State);
            return;
        }
        // In the remaining cases the update must succeed, so that the error can only come from
        // loading the form; LoadBeforeUpdate skips it on purpose.
        if (fault != Fault.LoadBeforeUpdate) Assert.Null(Update(rig, service));
        var (form, error) = Load(rig, service);
        Assert.Null(form);
        Assert.Equal(code, error!.Code);
    }

    [Fact]
    public void A_debug_region_applies_only_to_a_listed_test_device()
    {
        var (rig, service) = Make(new ConsentSettings { LatencyMs = 0, Region = ConsentRegion.OutsideEuropeanEconomicArea });
        // The settings say outside the area and the debug options say inside, so the state shows
        // which one counted. An id that is not this device's leaves the settings in force.
        var forced = new ConsentDebugOptions { Region = ConsentDebugRegion.EuropeanEconomicArea, TestDeviceHashedIds = new[] { "00000000000000000000000000000000" } };
        Update(rig, service, new ConsentCheckRequest { Debug = forced });
        Assert.Equal(ConsentState.NotRequired, service.State);
        forced = new ConsentDebugOptions { Region = ConsentDebugRegion.EuropeanEconomicArea, TestDeviceHashedIds = new[] { ConsentService.DeviceHashedId } };
        // A second update on the same service works the state out afresh, from NotRequired to
        // Required.
        Update(rig, service, new ConsentCheckRequest { Debug = forced });
        Assert.Equal(ConsentState.Required, service.State);
    }

    [Fact]
    public void An_unreadable_choice_file_is_kept_aside_and_the_player_is_asked_again()
    {
        Directory.CreateDirectory(_dir);
        // Valid JSON with an unknown choice, so the refusal comes from the value and not from the
        // parser. It is written before Make, so that the service finds it on its first read.
        File.WriteAllText(Path.Combine(_dir, "consent.json"), "{ \"choice\": \"maybe\" }");
        var (rig, service) = Make();
        Update(rig, service);
        Assert.Equal(ConsentState.Required, service.State);
        Assert.False(File.Exists(Path.Combine(_dir, "consent.json")));
        // The old content must survive under the new name, and the path itself must be free for
        // the next answer.
        var aside = Assert.Single(Directory.GetFiles(_dir, "consent.corrupt-*.json"));
        Assert.Contains("maybe", File.ReadAllText(aside));
        Assert.Contains(rig.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read"));
    }
}
