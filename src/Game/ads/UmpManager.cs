using CargoHaul.Kits.Consent;

namespace CargoHaul.Game.Ads;

/// <summary>
/// The consent manager of the splash scene: asks the consent service whether consent must be gathered, loads its form and
/// shows it for as long as consent is required. It runs beside the splash timer and waits for nothing. The service answers
/// on a worker thread; its callbacks only touch the form handle and call the service again. The flow ends with the scene.
/// </summary>
public sealed class UmpManager : Behaviour
{
    private static readonly EngineLocal<UmpManager?> Instance = new();

    /// <summary>The one on the current engine (see <see cref="GameEngine.Current"/>); null while its scene is not loaded.</summary>
    public static UmpManager? ins
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    // Each engine's handlers, in a holder of their own so adding and removing stay atomic.
    private static readonly EngineLocal<SuccessHandlers> Handlers = new(static () => new SuccessHandlers());

    /// <summary>
    /// Raised on the current engine when the flow ends with consent obtained or not required. Adding and removing
    /// handlers is atomic.
    /// </summary>
    public static event UmpSuccessCallback? OnUmpSuccess
    {
        add => Handlers.Value.Add(value);
        remove => Handlers.Value.Remove(value);
    }

    /// <summary>Debug mode: the request forces the European Economic Area on <see cref="TEST_DEVICE_HASHED_ID"/>.</summary>
    public bool isdebug;

    /// <summary>Hashed id of the test device named in debug mode.</summary>
    public string TEST_DEVICE_HASHED_ID = "";

    private volatile ConsentDialog? _consentForm;
    private volatile bool _ended;

    /// <summary>The last consent form loaded, if any.</summary>
    public ConsentDialog? ConsentForm => _consentForm;

    private ConsentService Service => ConsentService.Of(Engine);

    protected override void Awake() => Instance[Engine] = this;

    protected override void Start()
    {
        var request = new ConsentCheckRequest
        {
            UnderAgeOfConsent = false,
            Debug = isdebug
                ? new ConsentDebugOptions { Region = ConsentDebugRegion.EuropeanEconomicArea, TestDeviceHashedIds = new[] { TEST_DEVICE_HASHED_ID } }
                : null,
        };
        var service = Service;
        var log = Log;
        service.RequestInfoUpdate(request, error =>
        {
            if (_ended) return;
            if (error != null)
            {
                log.Error(error.ToString());
                return;
            }
            if (service.IsFormAvailable()) LoadConsentForm();
            else if (service.State != ConsentState.Required) RaiseUmpSuccess();
        });
        Handlers[Engine].Add(HandleUmpSuccess);
    }

    protected override void OnDisable() => Handlers[Engine].Remove(HandleUmpSuccess);

    protected override void OnDestroy() => _ended = true;

    /// <summary>Shows the loaded consent form again; does nothing before a form has loaded.</summary>
    public void ShowForm() => _consentForm?.Show(OnFormDismissed);

    public void LoadConsentForm()
    {
        var service = Service;
        var log = Log;
        service.LoadForm((form, error) =>
        {
            if (_ended) return;
            if (error != null)
            {
                log.Error(error.ToString());
                return;
            }
            if (form == null) return;
            _consentForm = form;
            if (service.State == ConsentState.Required) form.Show(OnFormDismissed);
            else RaiseUmpSuccess();
        });
    }

    private void OnFormDismissed(ConsentError? error)
    {
        if (_ended) return;
        if (error != null)
        {
            Engine.Log.Error(error.ToString());
            return;
        }
        // Loaded afresh: shown again while consent is still required, held otherwise.
        LoadConsentForm();
    }

    private void HandleUmpSuccess() => Engine.Log.Info("UMP success event occurred!");

    private void RaiseUmpSuccess() => Handlers[Engine].Raise();

    /// <summary>Handlers subscribed now on the current engine.</summary>
    internal static int HandlerCount => Handlers.Value.Count;

    /// <summary>Drops every handler of the current engine (a fresh app run).</summary>
    internal static void ClearHandlers() => Handlers.Value.Clear();

    private sealed class SuccessHandlers
    {
        private UmpSuccessCallback? _handlers;

        public int Count => Volatile.Read(ref _handlers)?.GetInvocationList().Length ?? 0;

        public void Add(UmpSuccessCallback? value)
        {
            UmpSuccessCallback? seen = Volatile.Read(ref _handlers), was;
            do
            {
                was = seen;
                seen = Interlocked.CompareExchange(ref _handlers, (UmpSuccessCallback?)Delegate.Combine(was, value), was);
            } while (seen != was);
        }

        public void Remove(UmpSuccessCallback? value)
        {
            UmpSuccessCallback? seen = Volatile.Read(ref _handlers), was;
            do
            {
                was = seen;
                seen = Interlocked.CompareExchange(ref _handlers, (UmpSuccessCallback?)Delegate.Remove(was, value), was);
            } while (seen != was);
        }

        public void Raise() => Volatile.Read(ref _handlers)?.Invoke();

        public void Clear() => Volatile.Write(ref _handlers, null);
    }
}
