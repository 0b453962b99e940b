using CargoHaul.Engine;
using System.Numerics;
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// A truck on ray-cast wheels. Needs a <see cref="Rigidbody"/> on its own object; its wheels are data
/// (<see cref="Wheels"/>). Every physics step each wheel casts a ray down the truck's up axis, and
/// <see cref="WheelStep"/> works out the springs, anti-roll bars and tyres from what the rays found; the engine and
/// automatic gearbox (<see cref="Drivetrain"/>) drive the driven wheels. The wheels' pictures and the engine's sound
/// are behaviours of their own (<see cref="TruckWheelVisuals"/>, <see cref="TruckEngineSound"/>).
/// <para>Input comes from the keyboard (arrows or WASD, Space handbrake, Shift boost, E engine; eased in and out by
/// <see cref="KeyboardDriving"/>), a gamepad
/// (left stick, triggers, South handbrake, West boost, North engine, East reverse), the on-screen controls
/// (<see cref="SetTouchInput"/>) and the game's own driver (<see cref="SetExternalInput"/>), all side by side
/// (<see cref="DriveControls"/>); the devices and on-screen controls drive only the <see cref="Current"/> truck.</para>
/// <para>Holding the brake at a standstill engages reverse; the throttle then brakes. Below
/// <see cref="HoldBrakeSpeed"/> with no throttle the brakes hold the truck still.</para>
/// </summary>
public sealed class TruckController : Behaviour
{
    private static readonly EngineLocal<TruckController?> CurrentOne = new();
    private static TruckController? _current { get => CurrentOne.Value; set => CurrentOne.Value = value; }

    /// <summary>Drag that holds the truck in place (<see cref="HoldStill"/>), per second.</summary>
    public const float HoldDrag = 100000f;

    // Throttle (0 to 1) at or below which the brakes may hold the truck at a standstill.
    private const float HoldThrottle = 0.02f;

    // Pedal above this counts as pressed, below the other as released, when choosing the direction.
    private const float PedalPressed = 0.1f, PedalReleased = 0.05f;

    // Speed along the heading (m/s) within which the brake engages reverse and the throttle leaves it.
    private const float ReverseSwitchSpeed = 0.5f;

    // Seconds the brake is held at a standstill before reverse engages.
    private const float ReverseEngageSeconds = 0.25f;

    // Boost and handbrake above this count as on.
    private const float SwitchOn = 0.5f;

    // Two wheels are the ends of one axle when their local z differ by less than this, metres.
    private const float AxleTolerance = 0.3f;

    // Driven-wheel radius taken when no wheel is driven, metres.
    private const float DefaultDrivenRadius = 0.5f;

    // An engine start: seconds from the button to the engine running, and to the start being over.
    private const float EngineCatchSeconds = 1f, EngineStartSeconds = 2f;

    private const float MetresPerSecondToKmh = 3.6f;

    private Rigidbody? _body;
    private DriveInput _external;
    private DriveKeys _externalKeys;
    private readonly DriveControls _controls = new();
    // Sized for a usual truck when the truck is made: a spare truck woken in the middle of a level (a respawn) then
    // takes its first step without garbage. A truck with more wheels grows them once.
    private const int ReservedWheels = 8;
    private WheelState[] _wheelStates = new WheelState[ReservedWheels];
    private Vector3[] _mounts = new Vector3[ReservedWheels];
    private float[] _reaches = new float[ReservedWheels];
    private RaycastHit[] _hits = new RaycastHit[ReservedWheels];
    private DriveInput _touch;
    private DriveInput _input;
    private Vector3? _centerOfMass;
    private int _pairedWheelCount = -1;
    private bool _autoReverse;
    private float _reverseTimer;
    private float _steerAngle;
    private bool _holding;
    private bool _heldStill;

    /// <summary>The truck controller created last (after a respawn, the new truck's); null when it is gone.</summary>
    public static TruckController? Current => _current is { IsDestroyed: false } c && !c.GameObject.IsDestroyed ? c : null;

    /// <summary>Forgets the current truck (a fresh app run).</summary>
    public static void ResetCurrent() => CurrentOne.Reset();

    // ---- Set-up ----

    /// <summary>The wheels, in any order; the two ends of an axle are paired for the anti-roll bar by their local z.</summary>
    public List<TruckWheel> Wheels { get; } = new();

    /// <summary>Engine and gearbox.</summary>
    public TruckDrivetrain Drivetrain { get; } = new();

    /// <summary>
    /// Centre of mass in the truck's local space, metres; written to the rigidbody. Keep it low (near axle height):
    /// a centre of mass up in the load makes the truck roll over in ordinary bends. Null leaves the body's own.
    /// </summary>
    public Vector3? CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            // Written at once, also before the truck wakes: a truck kept for later has its body made as it will drive.
            var body = _body ?? GetComponent<Rigidbody>();
            if (value.HasValue && body != null) body.CenterOfMass = value.Value;
        }
    }

    /// <summary>The truck starts with its engine running (drivable at once). Read when it wakes.</summary>
    public bool StartWithEngineRunning { get; set; } = true;

    /// <summary>Suspension spring rate of each wheel, N/m.</summary>
    public float SpringStiffness { get; set; } = 90_000f;

    /// <summary>Suspension damping of each wheel, N·s/m.</summary>
    public float DamperStiffness { get; set; } = 10_000f;

    /// <summary>Anti-roll bar rate of each axle, newtons per metre of difference between its two springs.</summary>
    public float AntiRollStiffness { get; set; } = 120_000f;

    /// <summary>Tyre grip: the friction coefficient under a tyre is this times the ground collider's friction, then capped by <see cref="MaxFriction"/>.</summary>
    public float TyreGrip { get; set; } = 1.6f;

    /// <summary>Highest friction coefficient a tyre reaches on any ground; keeps cornering below the load that would tip the truck.</summary>
    public float MaxFriction { get; set; } = 1.05f;

    /// <summary>Tyre slip angle at which sideways grip peaks, degrees, above 0.</summary>
    public float PeakSlipAngle { get; set; } = 8f;

    /// <summary>Share of a wheel's sliding speed that its grip cancels in one step at low speed, 0 to 1.</summary>
    public float GripResponse { get; set; } = 0.5f;

    /// <summary>Rolling resistance, newtons per newton of tyre load.</summary>
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float AirDrag { get; set; } = 3f;

    /// <summary>Most force the driven wheels push with in total, newtons (the clutch and traction limit that makes a loaded truck feel heavy).</summary>
    public float MaxDriveForce { get; set; } = 24_000f;

    /// <summary>
    /// Multiplier on the engine's torque and on <see cref="MaxDriveForce"/>, above 0: 1 is the tuning for a loaded 8 t truck;
    /// scale it with mass (and engine) so a heavier truck keeps the same pull and top speed.
    /// </summary>
    public float PowerScale { get; set; } = 1f;

    /// <summary>Multiplier on the engine's torque and on <see cref="MaxDriveForce"/> while boost is held, 1 and up.</summary>
    public float BoostMultiplier { get; set; } = 1.35f;

    /// <summary>Brake force of all wheels together at full brake, newtons.</summary>
    public float BrakeForce { get; set; } = 52_000f;

    /// <summary>Share of their sideways grip that handbraked (locked) wheels keep, 0 to 1.</summary>
    public float HandbrakeSideGrip { get; set; } = 0.4f;

    /// <summary>Below this speed (m/s) with no throttle the brakes hold the truck still.</summary>
    public float HoldBrakeSpeed { get; set; } = 1f;

    /// <summary>The body's drag while driving, per second: what <see cref="HoldStill"/>(false) gives back.</summary>
    public float DrivingDrag { get; set; } = 0.05f;

    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 30f;

    /// <summary>Speed-sensitive steering: the lock is divided by 1 + this × speed in m/s.</summary>
    public float SteerSpeedSensitivity { get; set; } = 0.06f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerRate { get; set; } = 75f;

    /// <summary>This truck's suspension and tyre constants as the wheel step reads them.</summary>
    public WheelTuning Tuning => new()
    {
        SpringStiffness = SpringStiffness,
        DamperStiffness = DamperStiffness,
        AntiRollStiffness = AntiRollStiffness,
        TyreGrip = TyreGrip,
        MaxFriction = MaxFriction,
        PeakSlipAngle = PeakSlipAngle,
        GripResponse = GripResponse,
        RollingResistance = RollingResistance,
        BrakeForce = BrakeForce,
        HandbrakeSideGrip = HandbrakeSideGrip,
    };

    // ---- State ----

    /// <summary>The engine runs: the throttle drives only then.</summary>
    public bool EngineRunning { get; private set; }

    /// <summary>An engine start is under way (the two seconds after pressing start).</summary>
    public bool EngineStarting { get; private set; }

    /// <summary>Fuel to the engine, 0 (cut) to 1 (full); multiplies the throttle.</summary>
    public float FuelInput { get; private set; }

    /// <summary>Raised when <see cref="KillOrStartEngine"/> stops the engine (the game shows its "engine off" picture).</summary>
    public event Action? EngineStopped
    {
        add => Hook(_engineStopped, value);
        remove => Unhook(_engineStopped, value);
    }

    /// <summary>Raised when <see cref="KillOrStartEngine"/> begins an engine start (the game shows its "engine running" picture).</summary>
    public event Action? EngineStartBegun
    {
        add => Hook(_engineStartBegun, value);
        remove => Unhook(_engineStartBegun, value);
    }

    // The engine's listeners (the engine sound, the HUD's engine button) hook on as a truck wakes, and a spare truck
    // wakes in the middle of a level: kept in lists made with the truck, hooking and unhooking them makes no garbage
    // where adding to an event would build a new delegate each time.
    private readonly List<Action> _engineStopped = new(2), _engineStartBegun = new(2);

    private static void Hook(List<Action> handlers, Action? handler)
    {
        if (handler != null) handlers.Add(handler);
    }

    // As removing from an event does: the latest hook of that handler goes.
    private static void Unhook(List<Action> handlers, Action? handler)
    {
        if (handler == null) return;
        for (int i = handlers.Count - 1; i >= 0; i--)
        {
            if (!handlers[i].Equals(handler)) continue;
            handlers.RemoveAt(i);
            return;
        }
    }

    private Action[] _raising = new Action[2];
    private bool _inRaise;

    // Each listener hooked when the engine changed hears of it, even one that a listener before it unhooks.
    private void Raise(List<Action> handlers)
    {
        int n = handlers.Count;
        if (n == 0) return;
        bool outer = !_inRaise;
        if (outer && n > _raising.Length) _raising = new Action[n];
        var copy = outer ? _raising : new Action[n];
        handlers.CopyTo(copy);
        _inRaise = true;
        try
        {
            for (int i = 0; i < n; i++) copy[i]();
        }
        finally
        {
            if (outer)
            {
                _inRaise = false;
                Array.Clear(copy, 0, n);
            }
        }
    }

    /// <summary>Reverse chosen with the gear control: the throttle then drives backwards.</summary>
    public bool ReverseSelected { get; private set; }

    /// <summary>The gearbox is in reverse (chosen, or engaged by holding the brake at a standstill).</summary>
    public bool IsReversing => ReverseSelected || _autoReverse;

    /// <summary>The combined input of the last physics step.</summary>
    public DriveInput CurrentInput => _input;

    /// <summary>Speed over the ground, m/s, 0 and up.</summary>
    public float Speed { get; private set; }

    /// <summary>Speed along the truck's heading, m/s, negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed over the ground, km/h, 0 and up.</summary>
    public float SpeedKmh => Speed * MetresPerSecondToKmh;

    /// <summary>Current gear: 1 and up forward, -1 reverse.</summary>
    public int Gear => Drivetrain.Gear;

    /// <summary>Engine speed, rpm (0 with the engine off).</summary>
    public float EngineRpm => Drivetrain.Rpm;

    /// <summary>Engine speed between idle (0) and the governed maximum (1): drives the engine sound.</summary>
    public float Revs => Drivetrain.RevsNormalized;

    /// <summary>Metres driven since the truck was created (along its path, not as the crow flies).</summary>
    public double DistanceTravelled { get; private set; }

    /// <summary>Current front-wheel steering angle, degrees, positive to the right.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Number of wheels touching the ground in the last step.</summary>
    public int GroundedWheelCount { get; private set; }

    /// <summary>The truck's body (null until it wakes, or when its object has none).</summary>
    public Rigidbody? Body => _body;

    /// <summary>The truck is held in place by <see cref="HoldStill"/>.</summary>
    public bool IsHeldStill => _heldStill;

    /// <summary>The engine's sound source (on the truck's own object; null without a <see cref="TruckEngineSound"/>); the game may mute it.</summary>
    public AudioSource? EngineAudio => GetComponent<TruckEngineSound>()?.Source;

    /// <summary>A physics step has measured the wheels' springs.</summary>
    internal bool HasStepped => _pairedWheelCount >= 0;

    // ---- Operations ----

    /// <summary>
    /// The game's own driver: pedals and steering combined with the player's devices every step, until changed.
    /// Throttle, brake, handbrake and boost 0 to 1 (a negative throttle brakes), steer -1 to 1.
    /// </summary>
    public void SetExternalInput(float throttle, float brake, float steer, float handbrake, float boost = 0f) =>
        _external = new DriveInput(throttle, brake, steer, handbrake, boost).Sanitized();

    /// <summary>
    /// A driver that plays by the keyboard: these keys count as held, together with the real keyboard's, and go
    /// through the same easing and speed-dependent steering (<see cref="KeyboardDriving"/>) until changed.
    /// </summary>
    public void SetExternalKeys(DriveKeys keys) => _externalKeys = keys;

    /// <summary>Drops the game driver's input (its pedals and steering, and its held keys).</summary>
    public void ClearExternalInput()
    {
        _external = DriveInput.None;
        _externalKeys = DriveKeys.None;
    }

    /// <summary>Where the keys have eased the steering to, -1 to 1, before it is reduced for speed (what a person at the keys feels in the wheel).</summary>
    public float KeyboardSteer => _controls.KeyboardSteer;

    /// <summary>How far the held steering key has eased the speed reduction off, 0 (a tap) to 1 (held long enough).</summary>
    public float KeyboardHoldEase => _controls.KeyboardHoldEase;

    /// <summary>The keys, real and the game driver's, that counted as held in the last physics step.</summary>
    public DriveKeys HeldKeys => _controls.HeldKeys;

    /// <summary>What the game's own driver asks of the truck, as last set (a replay records it).</summary>
    public DriveInput ExternalInput => _external;

    /// <summary>The on-screen controls' input, combined with the other sources while this is the current truck.</summary>
    public void SetTouchInput(DriveInput input) => _touch = input.Sanitized();

    /// <summary>
    /// The engine button: running and not starting stops the engine (fuel cut); neither running nor starting begins
    /// a start (the starter sounds; running with full fuel 1 s later; the start is over 1 s after that, in scaled time);
    /// while starting it does nothing.
    /// </summary>
    public void KillOrStartEngine()
    {
        if (EngineRunning && !EngineStarting)
        {
            EngineRunning = false;
            FuelInput = 0f;
            Raise(_engineStopped);
        }
        else if (!EngineRunning && !EngineStarting)
        {
            EngineStarting = true;
            Raise(_engineStartBegun);
            // Delayed calls rather than a sequence: they carry on if the truck is switched off meanwhile.
            Invoke(nameof(EngineCaught), EngineCatchSeconds);
            Invoke(nameof(EngineStartFinished), EngineStartSeconds);
        }
    }

    /// <summary>
    /// Holds the truck in place (the body's drag becomes <see cref="HoldDrag"/>, so it barely moves whatever pushes it)
    /// or lets it go again (back to <see cref="DrivingDrag"/>). The game holds it while it pauses.
    /// </summary>
    public void HoldStill(bool hold)
    {
        _heldStill = hold;
        var body = _body ?? GetComponent<Rigidbody>();
        if (body != null && !body.IsDestroyed) body.Drag = hold ? HoldDrag : DrivingDrag;
    }

    /// <summary>The gear control: toggles between forward and reverse.</summary>
    public void ToggleReverse()
    {
        ReverseSelected = !ReverseSelected;
        _autoReverse = false;
        _reverseTimer = 0f;
    }

    private void EngineCaught()
    {
        EngineRunning = true;
        FuelInput = 1f;
    }

    private void EngineStartFinished() => EngineStarting = false;

    // ---- Lifecycle ----

    protected override void Awake()
    {
        _current = this;
        _body = GetComponent<Rigidbody>();
        if (_body == null)
        {
            Log.Error($"TruckController on '{Name}' needs a Rigidbody on the same object; it stays inactive.");
            Enabled = false;
            return;
        }
        _body.NeverSleep = true;
        if (_centerOfMass.HasValue) _body.CenterOfMass = _centerOfMass.Value;
        if (StartWithEngineRunning)
        {
            EngineRunning = true;
            FuelInput = 1f;
        }
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    protected override void FixedUpdate()
    {
        var body = _body;
        if (body == null || body.IsDestroyed) return;
        if (_pairedWheelCount != Wheels.Count) PairAxles();
        float dt = Time.FixedDeltaTime;

        var input = _controls.Step(Current == this ? Input : null, _externalKeys, _touch, _external, ForwardSpeed, dt);
        _input = input;

        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var velocity = body.IsKinematic ? Vector3.Zero : body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        ForwardSpeed = forwardSpeed;
        Speed = velocity.Length();

        UpdateDirection(input, forwardSpeed, dt);
        bool reverse = IsReversing;
        float dir = reverse ? -1f : 1f;
        float drive = ReverseSelected ? input.Throttle : _autoReverse ? input.Brake : input.Throttle;
        float brake = ReverseSelected ? input.Brake : _autoReverse ? input.Throttle : input.Brake;
        float throttle = EngineRunning ? drive * FuelInput : 0f;

        float lockAngle = MaxSteerAngle / (1f + SteerSpeedSensitivity * Speed);
        _steerAngle = MathUtil.MoveTowards(_steerAngle, input.Steer * lockAngle, SteerRate * dt);

        float power = (input.Boost > SwitchOn ? MathF.Max(1f, BoostMultiplier) : 1f) * MathF.Max(0f, PowerScale);
        float driveForce = Drivetrain.Step(forwardSpeed * dir, DrivenRadius(), throttle, reverse, EngineRunning, power, dt);
        driveForce = MathF.Min(driveForce, MaxDriveForce * power);

        if (body.IsKinematic)
        {
            for (int i = 0; i < Wheels.Count; i++) Wheels[i].State.RollSpeed = 0f;
            GroundedWheelCount = 0;
            return;
        }

        var states = CastWheels(body, up);
        _holding = MathF.Abs(forwardSpeed) < HoldBrakeSpeed && throttle <= HoldThrottle;
        var chassis = new ChassisState
        {
            Mass = body.Mass,
            Forward = forward,
            Up = up,
            Gravity = body.UseGravity ? Physics.Gravity : Vector3.Zero,
            SteerAngle = _steerAngle,
            DriveForce = driveForce * dir,
            Brake = brake,
            Handbrake = input.Handbrake > SwitchOn,
            Holding = _holding,
        };
        GroundedWheelCount = WheelStep.Run(states, chassis, Tuning, dt);

        // Every wheel's force was worked out from the same state; only now do they act.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.State = states[i];
            if (w.IsGrounded) body.AddForceAtPosition(w.State.Force, w.State.ContactPoint);
            else if (w.AntiRollForce < 0f) body.AddForceAtPosition(up * w.AntiRollForce, Transform.TransformPoint(w.LocalPosition));
        }
        body.AddForce(-velocity * (Speed * AirDrag));

        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        DistanceTravelled += flat.Length() * dt;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.SpinAngle = WheelStep.Spin(w.SpinAngle, w.RollSpeed, w.Radius, dt);
        }
    }

    protected override void Update()
    {
        if (Current == this)
        {
            if (DriveControls.EnginePressed(Input)) KillOrStartEngine();
            if (DriveControls.ReversePressed(Input)) ToggleReverse();
        }
    }

    // ---- Internals ----

    private void UpdateDirection(DriveInput input, float forwardSpeed, float dt)
    {
        if (ReverseSelected)
        {
            _autoReverse = false;
            return;
        }
        if (!_autoReverse)
        {
            // A moment's wait, so a quick dab on the brake at a stop does not throw the box into reverse.
            if (input.Brake > PedalPressed && input.Throttle < PedalReleased && forwardSpeed < ReverseSwitchSpeed)
            {
                _reverseTimer += dt;
                if (_reverseTimer >= ReverseEngageSeconds)
                {
                    _autoReverse = true;
                    _reverseTimer = 0f;
                }
            }
            else _reverseTimer = 0f;
        }
        else if (input.Throttle > PedalPressed && input.Brake < PedalReleased && forwardSpeed > -ReverseSwitchSpeed)
        {
            _autoReverse = false;
        }
    }

    private float DrivenRadius()
    {
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < Wheels.Count; i++)
            if (Wheels[i].Driven)
            {
                sum += Wheels[i].Radius;
                n++;
            }
        return n > 0 ? sum / n : DefaultDrivenRadius;
    }

    private void PairAxles()
    {
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].AxlePartner = -1;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var a = Wheels[i];
            if (a.AxlePartner >= 0 || a.LocalPosition.X >= 0f) continue;
            int best = -1;
            float bestDz = AxleTolerance;
            for (int j = 0; j < Wheels.Count; j++)
            {
                var b = Wheels[j];
                if (j == i || b.AxlePartner >= 0 || b.LocalPosition.X <= 0f) continue;
                float dz = MathF.Abs(b.LocalPosition.Z - a.LocalPosition.Z);
                if (dz < bestDz)
                {
                    bestDz = dz;
                    best = j;
                }
            }
            if (best >= 0)
            {
                a.AxlePartner = best;
                Wheels[best].AxlePartner = i;
            }
        }
        _pairedWheelCount = Wheels.Count;
    }

    /// <summary>
    /// Sizes the buffers a step needs for the wheels in <see cref="Wheels"/> now. Called when the truck is built, a
    /// truck woken in the middle of a level (a spare truck put on the road) takes its first step without garbage;
    /// otherwise the first step sizes them.
    /// </summary>
    public void ReserveStepBuffers()
    {
        int count = Wheels.Count;
        if (_wheelStates.Length >= count) return;
        _wheelStates = new WheelState[count];
        _mounts = new Vector3[count];
        _reaches = new float[count];
        _hits = new RaycastHit[count];
    }

    // Casts every wheel's ray and fills the wheel step's input: set-up, ground hit and the body's velocity there.
    private Span<WheelState> CastWheels(Rigidbody body, Vector3 up)
    {
        int count = Wheels.Count;
        ReserveStepBuffers();
        var states = _wheelStates.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            var w = Wheels[i];
            _mounts[i] = Transform.TransformPoint(w.LocalPosition);
            _reaches[i] = WheelStep.Reach(w.SuspensionRestLength, w.Radius);
        }
        // All wheels in one search of the ground around the truck.
        Physics.Raycasts(_mounts.AsSpan(0, count), -up, _reaches.AsSpan(0, count), _hits, body);
        for (int i = 0; i < count; i++)
        {
            var w = Wheels[i];
            ref var s = ref states[i];
            s = w.State;
            s.Radius = w.Radius;
            s.RestLength = w.SuspensionRestLength;
            s.Steered = w.Steered;
            s.Driven = w.Driven;
            s.LocksOnHandbrake = w.LocksOnHandbrake;
            s.AxlePartner = w.AxlePartner;
            ref var hit = ref _hits[i];
            if (hit.Collider != null)
            {
                s.Grounded = true;
                s.HitDistance = hit.Distance;
                s.ContactPoint = hit.Point;
                s.HitNormal = hit.Normal;
                s.GroundFriction = hit.Collider.Friction;
                s.PointVelocity = body.GetPointVelocity(hit.Point);
                if (hit.Collider.AttachedRigidbody is { } ground && ground != body) s.PointVelocity -= ground.GetPointVelocity(hit.Point);
                w.GroundCollider = hit.Collider;
            }
            else
            {
                s.Grounded = false;
                w.GroundCollider = null;
            }
        }
        return states;
    }
}
