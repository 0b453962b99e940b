using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

/// <summary>
/// A behaviour that writes each lifecycle step it receives into its engine's log as "name.Step",
/// and runs an optional action at a step so a test can create, destroy or switch things mid-frame.
/// </summary>
public class Probe : Behaviour
{
    /// <summary>Set by builders before Awake to show what Awake can see.</summary>
    public int Value;

    /// <summary>Per-frame steps (FixedUpdate, Update, LateUpdate) are recorded only when set.</summary>
    public bool RecordFrames = true;

    public Action<Probe>? AtAwake, AtEnable, AtStart, AtFixedUpdate, AtUpdate, AtLateUpdate, AtDisable, AtDestroy, AtPing;

    public void Record(string step) => Log.Info(Journal.Prefix + Name + "." + step);

    protected internal override void Awake() { Record("Awake"); AtAwake?.Invoke(this); }
    protected internal override void OnEnable() { Record("OnEnable"); AtEnable?.Invoke(this); }
    protected internal override void Start() { Record("Start"); AtStart?.Invoke(this); }

    protected internal override void FixedUpdate()
    {
        if (RecordFrames) Record("FixedUpdate");
        AtFixedUpdate?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (RecordFrames) Record("Update");
        AtUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        if (RecordFrames) Record("LateUpdate");
        AtLateUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() { Record("OnDisable"); AtDisable?.Invoke(this); }
    protected internal override void OnDestroy() { Record("OnDestroy"); AtDestroy?.Invoke(this); }

    // Targets of delayed calls by name.
    public void Ping() { Record("Ping"); AtPing?.Invoke(this); }
    public void Pong() => Record("Pong");
    private void Secret() => Record("Secret");
    public void WithArgument(int n) => Record("WithArgument" + n);
}
