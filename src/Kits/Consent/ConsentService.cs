using System.Runtime.CompilerServices;
using CargoHaul.Engine;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Consent;

/// <summary>
/// The local consent service of one engine: consent information updates, the consent status, the consent form.
/// Whether consent is required follows <see cref="ConsentSettings.Region"/>; the player's answer is kept in a file
/// beside the saved settings, so a later run finds consent obtained. Answers arrive through the kits' dispatcher
/// (a worker thread in the game). Every member is safe from any thread.
/// </summary>
public sealed class ConsentService
{
    private static readonly ConditionalWeakTable<GameEngine, ConsentService> Services = new();

    private readonly object _gate = new();
    private volatile ConsentSettings _settings = new();
    private ConsentStore? _store;
    private volatile ConsentState _state = ConsentState.Undetermined;
    private volatile bool _formAvailable;
    private volatile bool _updated;
    private ConsentFormView? _view;

    private ConsentService(KitRuntime runtime) => Runtime = runtime;

    /// <summary>The consent service of <paramref name="engine"/>, made on the first call (which must come from the main thread).</summary>
    public static ConsentService Of(GameEngine engine)
    {
        var runtime = KitRuntime.Of(engine);
        return Services.GetValue(engine, _ => new ConsentService(runtime));
    }

    public KitRuntime Runtime { get; }

    /// <summary>How the service behaves; validated when set. Set it before the first update (the choice file is fixed then).</summary>
    public ConsentSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            lock (_gate)
            {
                _settings = value;
                _store = null;
            }
        }
    }

    /// <summary>This computer's hashed device id (32 hexadecimal digits), for the debug test-device list.</summary>
    public static string DeviceHashedId => AdNetwork.DeviceHashedId;

    /// <summary>The consent status as of the last update or choice.</summary>
    public ConsentState State => _state;

    /// <summary>The stored answer of the player.</summary>
    public ConsentChoice Choice => Store.Choice;

    /// <summary>
    /// Adverts may be chosen from the player's data: consent is not required and the player did not refuse it, or the
    /// player consented. Until an update has answered, while consent is required and unanswered, and after a refusal, no.
    /// </summary>
    public bool PersonalisedAdsAllowed => _state switch
    {
        ConsentState.NotRequired => Store.Choice != ConsentChoice.Declined,
        ConsentState.Obtained => Store.Choice == ConsentChoice.Consented,
        _ => false,
    };

    /// <summary>Why <see cref="PersonalisedAdsAllowed"/> is what it is, in a few words for the log.</summary>
    public string PersonalisationReason => _state switch
    {
        ConsentState.Undetermined => "consent not known yet",
        ConsentState.Required => "consent not answered yet",
        ConsentState.NotRequired => Store.Choice == ConsentChoice.Declined ? "consent refused" : "consent not required",
        _ => Store.Choice == ConsentChoice.Consented ? "consent given" : "consent refused",
    };

    /// <summary>
    /// The player asked to see their privacy choices again: puts the consent form on screen (during the next frame when
    /// called off the main thread) wherever the player is. <paramref name="onDismissed"/> gets null through the dispatcher
    /// once the player answered, or an error when a form is already on screen. The new answer is kept as any answer is.
    /// </summary>
    public void ShowPrivacyOptionsForm(Action<ConsentError?> onDismissed) => new ConsentDialog(this).Show(onDismissed);

    /// <summary>A consent form can be loaded (known after an update).</summary>
    public bool IsFormAvailable() => _formAvailable;

    /// <summary>Where the choice is kept; null when it lives in memory only.</summary>
    public string? StoragePath => Store.FilePath;

    private ConsentStore Store
    {
        get
        {
            lock (_gate)
            {
                if (_store != null) return _store;
                var path = _settings.StoragePath;
                if (path == null && Runtime.Engine.Settings.FilePath is { } settingsFile)
                    path = Path.Combine(Path.GetDirectoryName(settingsFile)!, "consent.json");
                return _store = new ConsentStore(path, Runtime.Engine.Log);
            }
        }
    }

    /// <summary>Asks whether consent is needed; <paramref name="onDone"/> gets null, or the error when the update failed.</summary>
    public void RequestInfoUpdate(ConsentCheckRequest request, Action<ConsentError?> onDone)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onDone);
        var settings = _settings;
        Runtime.Post(() =>
        {
            if (settings.FailUpdate)
            {
                onDone(new ConsentError(ConsentError.NetworkError, "The consent information could not be updated: no connection to the consent service."));
                return;
            }
            var region = RegionFor(request, settings);
            bool inArea = region == ConsentRegion.EuropeanEconomicArea && !request.UnderAgeOfConsent;
            _formAvailable = inArea && settings.FormAvailable;
            _state = !inArea ? ConsentState.NotRequired : Store.Choice != ConsentChoice.None ? ConsentState.Obtained : ConsentState.Required;
            _updated = true;
            onDone(null);
        }, TimeSpan.FromMilliseconds(settings.LatencyMs));
    }

    private static ConsentRegion RegionFor(ConsentCheckRequest request, ConsentSettings settings)
    {
        var debug = request.Debug;
        if (debug == null || debug.Region == ConsentDebugRegion.Off) return settings.Region;
        // A forced region applies to listed test devices only, as on a real device.
        var ids = debug.TestDeviceHashedIds;
        for (int i = 0; i < ids.Count; i++)
            if (string.Equals(ids[i], DeviceHashedId, StringComparison.OrdinalIgnoreCase))
                return debug.Region == ConsentDebugRegion.EuropeanEconomicArea ? ConsentRegion.EuropeanEconomicArea : ConsentRegion.OutsideEuropeanEconomicArea;
        return settings.Region;
    }

    /// <summary>Loads the consent form; <paramref name="onLoaded"/> gets the form, or the error.</summary>
    public void LoadForm(Action<ConsentDialog?, ConsentError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var settings = _settings;
        Runtime.Post(() =>
        {
            if (!_updated) onLoaded(null, new ConsentError(ConsentError.NoInformation, "Request a consent information update before loading the form."));
            else if (settings.FailFormLoad) onLoaded(null, new ConsentError(ConsentError.NetworkError, "The consent form could not be loaded."));
            else if (!_formAvailable) onLoaded(null, new ConsentError(ConsentError.NoForm, "No consent form is available for this app and region."));
            else onLoaded(new ConsentDialog(this), null);
        }, TimeSpan.FromMilliseconds(settings.LatencyMs));
    }

    /// <summary>True while a consent form is on screen.</summary>
    public bool IsFormShowing => _view?.IsShowing ?? false;

    /// <summary>Main thread: the form on screen, made on first use.</summary>
    internal ConsentFormView View => _view ??= new ConsentFormView(this);

    /// <summary>Main thread: the player answered the form.</summary>
    internal void Record(ConsentChoice choice)
    {
        Store.Save(choice);
        _state = ConsentState.Obtained;
    }
}
