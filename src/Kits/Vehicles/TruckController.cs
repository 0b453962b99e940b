using CargoHaul.Engine;
using System.Numerics;
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// A truck on ray-cast wheels. Needs a <see cref="Rigidbody"/> on its own object; its wheels are data
/// (<see cref="Wheels"/>). Every physics step each wheel casts a ray down the truck's up axis; a spring and
/// damper push along the ground's normal, the tyre grips sideways and along its heading up to the ground's
/// friction times <see cref="TyreGrip"/>, the engine and automatic gearbox drive the driven wheels, and an
/// anti-roll bar ties the two ends of each axle together.
/// <para>Input comes from the keyboard (arrows or WASD, Space handbrake, Shift boost, E engine; eased in and out by
/// <see cref="KeyboardDriving"/>), a gamepad
/// (left stick, triggers, South handbrake, West boost, North engine, East reverse), the on-screen controls
/// (<see cref="SetTouchInput"/>) and the game's own driver (<see cref="SetExternalInput"/>), all side by side;
/// the devices and on-screen controls drive only the <see cref="Current"/> truck.</para>
/// <para>Holding the brake at a standstill engages reverse; the throttle then brakes. Below
/// <see cref="HoldBrakeSpeed"/> with no throttle the brakes hold the truck still.</para>
/// </summary>
public sealed class TruckController : Behaviour
{
    private static readonly EngineLocal<TruckController?> CurrentOne = new();
    private static TruckController? _current { get => CurrentOne.Value; set => CurrentOne.Value = value; }

    private Rigidbody? _body;
    private AudioSource? _engineAudio;
    private DriveInput _external;
    private DriveKeys _externalKeys;
    private readonly KeyboardDriving _keyboard = new();
    private DriveInput _touch;
    private DriveInput _input;
    private Vector3? _centerOfMass;
    private int _pairedWheelCount = -1;
    private bool _autoReverse;
    private float _reverseTimer;
    private float _steerAngle;
    private bool _holding;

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
            if (value.HasValue && _body != null) _body.CenterOfMass = value.Value;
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

    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 30f;

    /// <summary>Speed-sensitive steering: the lock is divided by 1 + this × speed in m/s.</summary>
    public float SteerSpeedSensitivity { get; set; } = 0.06f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerRate { get; set; } = 75f;

    // ---- State ----

    /// <summary>The engine runs: the throttle drives only then.</summary>
    public bool EngineRunning { get; private set; }

    /// <summary>An engine start is under way (the two seconds after pressing start).</summary>
    public bool EngineStarting { get; private set; }

    /// <summary>Fuel to the engine, 0 (cut) to 1 (full); multiplies the throttle.</summary>
    public float FuelInput { get; private set; }

    /// <summary>Raised when <see cref="KillOrStartEngine"/> stops the engine (the game shows its "engine off" picture).</summary>
    public event Action? EngineStopped;

    /// <summary>Raised when <see cref="KillOrStartEngine"/> begins an engine start (the game shows its "engine running" picture).</summary>
    public event Action? EngineStartBegun;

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
    public float SpeedKmh => Speed * 3.6f;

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

    /// <summary>The brakes are holding the truck at a standstill.</summary>
    public bool IsHolding => _holding;

    /// <summary>The truck's body (null until it wakes, or when its object has none).</summary>
    public Rigidbody? Body => _body;

    /// <summary>The engine's sound source (on the truck's own object); the game may mute it.</summary>
    public AudioSource? EngineAudio => _engineAudio;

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
    public float KeyboardSteer => _keyboard.Steer;

    /// <summary>The keys, real and the game driver's, that counted as held in the last physics step.</summary>
    public DriveKeys HeldKeys { get; private set; }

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
            EngineStopped?.Invoke();
        }
        else if (!EngineRunning && !EngineStarting)
        {
            EngineStarting = true;
            EngineStartBegun?.Invoke();
            _engineAudio?.PlayOneShot(EngineSounds.Start);
            // Delayed calls rather than a sequence: they carry on if the truck is switched off meanwhile.
            Invoke(nameof(EngineCaught), 1f);
            Invoke(nameof(EngineStartFinished), 2f);
        }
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
        _engineAudio = GameObject.AddComponent<AudioSource>();
        _engineAudio.Clip = EngineSounds.RunningLoop;
        _engineAudio.Loop = true;
        _engineAudio.Volume = 0f;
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

        bool current = Current == this;
        var keys = (current ? ReadKeys() : DriveKeys.None) | _externalKeys;
        HeldKeys = keys;
        var input = _keyboard.Step((keys & DriveKeys.Throttle) != 0, (keys & DriveKeys.Brake) != 0, (keys & DriveKeys.Left) != 0,
            (keys & DriveKeys.Right) != 0, (keys & DriveKeys.Handbrake) != 0, (keys & DriveKeys.Boost) != 0,
            ForwardSpeed, dt, VehicleSettings.steeringSensitivity, VehicleSettings.speedSensitivity);
        if (current) input = input.CombineWith(ReadPad()).CombineWith(_touch);
        input = input.CombineWith(_external);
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

        float power = (input.Boost > 0.5f ? MathF.Max(1f, BoostMultiplier) : 1f) * MathF.Max(0f, PowerScale);
        float driveForce = Drivetrain.Step(forwardSpeed * dir, DrivenRadius(), throttle, reverse, EngineRunning, power, dt);
        driveForce = MathF.Min(driveForce, MaxDriveForce * power);

        if (body.IsKinematic)
        {
            for (int i = 0; i < Wheels.Count; i++) Wheels[i].RollSpeed = 0f;
            GroundedWheelCount = 0;
            return;
        }

        CastWheels(body, up);
        _holding = MathF.Abs(forwardSpeed) < HoldBrakeSpeed && throttle <= 0.02f;
        ComputeWheelForces(body, forward, driveForce * dir, brake, input.Handbrake > 0.5f, dt);

        // Every wheel's force was worked out from the same state; only now do they act.
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (w.IsGrounded) body.AddForceAtPosition(w.PendingForce, w.PendingPoint);
            else if (w.AntiRollForce < 0f) body.AddForceAtPosition(up * w.AntiRollForce, Transform.TransformPoint(w.LocalPosition));
        }
        body.AddForce(-velocity * (Speed * AirDrag));

        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        DistanceTravelled += flat.Length() * dt;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            float r = MathF.Max(0.05f, w.Radius);
            w.SpinAngle = MathUtil.Wrap360(w.SpinAngle + w.RollSpeed / r * dt * MathUtil.Rad2Deg);
        }
    }

    protected override void Update()
    {
        if (Current == this)
        {
            if (DriveBindings.Down(Input, DriveAction.Engine)) KillOrStartEngine();
            if (Input.GetGamepadButtonDown(GamepadButton.East)) ToggleReverse();
        }
        PlaceWheelVisuals();
        UpdateEngineSound();
    }

    // ---- Internals ----

    private DriveKeys ReadKeys()
    {
        var kb = Input;
        var keys = DriveKeys.None;
        // The player's bindings: keys, pad buttons or pad axes, eased like keys.
        if (DriveBindings.Held(kb, DriveAction.Throttle)) keys |= DriveKeys.Throttle;
        if (DriveBindings.Held(kb, DriveAction.Brake)) keys |= DriveKeys.Brake;
        if (DriveBindings.Held(kb, DriveAction.Left)) keys |= DriveKeys.Left;
        if (DriveBindings.Held(kb, DriveAction.Right)) keys |= DriveKeys.Right;
        if (DriveBindings.Held(kb, DriveAction.Handbrake)) keys |= DriveKeys.Handbrake;
        if (DriveBindings.Held(kb, DriveAction.Boost)) keys |= DriveKeys.Boost;
        return keys;
    }

    // The pad's stick and triggers stay analogue: they drive as they stand, without the keys' easing.
    private DriveInput ReadPad()
    {
        var kb = Input;
        if (!kb.GamepadConnected) return DriveInput.None;
        float stick = kb.GetGamepadAxis(GamepadAxis.LeftX);
        // The stick comes dead-zoned from the engine's input (the player's one dead zone).
        return new DriveInput(
            Trigger(kb.GetGamepadAxis(GamepadAxis.RightTrigger)),
            Trigger(kb.GetGamepadAxis(GamepadAxis.LeftTrigger)),
            stick,
            0f,
            0f).Sanitized();
    }

    private static float Trigger(float v) => v < 0.05f ? 0f : v;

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
            if (input.Brake > 0.1f && input.Throttle < 0.05f && forwardSpeed < 0.5f)
            {
                _reverseTimer += dt;
                if (_reverseTimer >= 0.25f)
                {
                    _autoReverse = true;
                    _reverseTimer = 0f;
                }
            }
            else _reverseTimer = 0f;
        }
        else if (input.Throttle > 0.1f && input.Brake < 0.05f && forwardSpeed > -0.5f)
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
        return n > 0 ? sum / n : 0.5f;
    }

    private void PairAxles()
    {
        for (int i = 0; i < Wheels.Count; i++) Wheels[i].AxlePartner = -1;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var a = Wheels[i];
            if (a.AxlePartner >= 0 || a.LocalPosition.X >= 0f) continue;
            int best = -1;
            float bestDz = 0.3f;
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

    private void CastWheels(Rigidbody body, Vector3 up)
    {
        int grounded = 0;
        var down = -up;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            var mount = Transform.TransformPoint(w.LocalPosition);
            float reach = w.SuspensionRestLength + w.Radius;
            if (Physics.Raycast(mount, down, reach, out var hit, body) && hit.Collider != null)
            {
                w.IsGrounded = true;
                w.Compression = reach - hit.Distance;
                w.SpringLength = MathF.Max(0f, hit.Distance - w.Radius);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : up;
                w.GroundCollider = hit.Collider;
                grounded++;
            }
            else
            {
                w.IsGrounded = false;
                w.Compression = 0f;
                w.SpringLength = w.SuspensionRestLength;
                w.GroundCollider = null;
                w.Load = 0f;
                w.SideSlip = 0f;
            }
        }
        GroundedWheelCount = grounded;

        for (int i = 0; i < Wheels.Count; i++) Wheels[i].AntiRollForce = 0f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var a = Wheels[i];
            int p = a.AxlePartner;
            if (p <= i) continue;
            var b = Wheels[p];
            float f = (a.Compression - b.Compression) * AntiRollStiffness;
            a.AntiRollForce += f;
            b.AntiRollForce -= f;
        }
    }

    private void ComputeWheelForces(Rigidbody body, Vector3 forward, float driveForce, float brake, bool handbrake, float dt)
    {
        int grounded = GroundedWheelCount;
        if (grounded == 0) return;
        int drivenGrounded = 0;
        for (int i = 0; i < Wheels.Count; i++)
            if (Wheels[i].IsGrounded && Wheels[i].Driven) drivenGrounded++;
        float drivePerWheel = drivenGrounded > 0 ? driveForce / drivenGrounded : 0f;
        float brakePerWheel = brake * BrakeForce / MathF.Max(1, Wheels.Count);
        float massShare = body.Mass / grounded;
        float cancel = massShare / dt * Math.Clamp(GripResponse, 0f, 1f);
        float peakSlip = MathF.Max(0.5f, PeakSlipAngle) * MathUtil.Deg2Rad;
        var rotation = Transform.Rotation;
        var bodyUp = Vector3.Transform(Vector3.UnitY, rotation);
        var gravity = body.UseGravity ? Physics.Gravity : Vector3.Zero;

        float totalLoad = 0f;
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            if (!w.IsGrounded) continue;
            w.PointVelocity = body.GetPointVelocity(w.ContactPoint);
            if (w.GroundCollider?.AttachedRigidbody is { } ground && ground != body) w.PointVelocity -= ground.GetPointVelocity(w.ContactPoint);
            float normalSpeed = Vector3.Dot(w.PointVelocity, w.ContactNormal);
            float load = SpringStiffness * w.Compression - DamperStiffness * normalSpeed + w.AntiRollForce;
            w.Load = load < 0f ? 0f : load;
            totalLoad += w.Load;
        }

        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            w.PendingForce = Vector3.Zero;
            w.PendingPoint = w.ContactPoint;
            if (!w.IsGrounded) continue;
            var n = w.ContactNormal;
            var p = w.ContactPoint;
            var pointVelocity = w.PointVelocity;
            float load = w.Load;
            // Each tyre holds its share of the slope by the load it carries, so the shares add up to no turning moment.
            float gravityShare = totalLoad > 0f ? body.Mass * load / totalLoad : massShare;

            float steer = w.Steered ? _steerAngle : 0f;
            w.SteerAngle = steer;
            var heading = w.Steered ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(bodyUp, steer * MathUtil.Deg2Rad)) : forward;
            heading -= n * Vector3.Dot(heading, n);
            if (heading.LengthSquared() < 1e-8f) continue;
            heading = Vector3.Normalize(heading);
            var side = Vector3.Cross(n, heading);

            float vLong = Vector3.Dot(pointVelocity, heading);
            float vSide = Vector3.Dot(pointVelocity, side);
            w.SideSlip = vSide;

            float groundFriction = w.GroundCollider?.Friction ?? 0.6f;
            float mu = Math.Clamp(TyreGrip * groundFriction, 0f, MathF.Max(0f, MaxFriction));
            float maxGrip = mu * load;

            // Gravity's pull along the ground, shared by the tyres on it: what a tyre must hold to stand still on a slope.
            float gravityLong = Vector3.Dot(gravity, heading) * gravityShare;
            float gravitySide = Vector3.Dot(gravity, side) * gravityShare;

            // Sideways: a slip-angle curve at speed, never more than what stops the slide in a few steps; near a
            // standstill the tyre also holds against the camber, or the truck would creep sideways off it.
            float slipAngle = MathF.Atan2(MathF.Abs(vSide), MathF.Max(MathF.Abs(vLong), 2f));
            float lateral = MathF.Min(maxGrip * MathF.Min(1f, slipAngle / peakSlip), MathF.Abs(vSide) * cancel);
            lateral = -MathF.CopySign(lateral, vSide) - gravitySide * Math.Clamp(1f - MathF.Abs(vLong) / 3f, 0f, 1f);

            bool locked = handbrake && w.LocksOnHandbrake;
            if (locked) lateral *= Math.Clamp(HandbrakeSideGrip, 0f, 1f);

            // The force that would stop the tyre rolling within this step, slope included; brakes and rolling
            // resistance give as much of it as they can, in either direction, so a braked truck stands still on a hill.
            float stopLong = -(vLong * cancel + gravityLong);
            float longitudinal;
            if (locked)
            {
                longitudinal = Math.Clamp(stopLong, -maxGrip * 0.8f, maxGrip * 0.8f);
                w.RollSpeed = 0f;
            }
            else if (_holding)
            {
                longitudinal = stopLong;
                w.RollSpeed = vLong;
            }
            else
            {
                float resist = brakePerWheel + RollingResistance * load;
                longitudinal = (w.Driven ? drivePerWheel : 0f) + Math.Clamp(stopLong, -resist, resist);
                w.RollSpeed = vLong;
            }

            // One friction budget for both directions.
            float total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            if (total > maxGrip && total > 0f)
            {
                float k = maxGrip / total;
                lateral *= k;
                longitudinal *= k;
            }

            w.PendingForce = n * load + heading * longitudinal + side * lateral;
            w.PendingPoint = p;
        }
    }

    private void PlaceWheelVisuals()
    {
        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        for (int i = 0; i < Wheels.Count; i++)
        {
            var w = Wheels[i];
            var visual = w.Visual;
            if (visual == null || visual.IsDestroyed) continue;
            float spring = _pairedWheelCount < 0 ? w.SuspensionRestLength : w.SpringLength;
            var centre = Transform.TransformPoint(w.LocalPosition) - up * spring;
            var local = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (w.Steered ? _steerAngle : 0f) * MathUtil.Deg2Rad)
                        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad);
            if (w.MirrorVisual) local *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            visual.Transform.Position = centre;
            visual.Transform.Rotation = rotation * local;
        }
    }

    private void UpdateEngineSound()
    {
        var src = _engineAudio;
        if (src == null) return;
        if (EngineRunning)
        {
            if (!src.IsPlaying) src.Play();
            float revs = Revs;
            src.Pitch = 0.75f + 1.35f * revs;
            src.Volume = 0.35f + 0.25f * revs + 0.25f * (_input.Throttle * FuelInput);
        }
        else if (src.IsPlaying)
        {
            src.Stop();
        }
    }
}
