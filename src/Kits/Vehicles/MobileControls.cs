using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// The on-screen driving controls: pedals, steering (left and right buttons, tilt, or a wheel the finger drags
/// round), handbrake, boost and a forward/reverse gear control, all press-and-hold. Their UI objects are built by
/// whoever builds the HUD (<see cref="MobileControlsBuilder"/> makes a default set) and handed over through the
/// properties below. Each frame the held controls feed <see cref="TruckController.Current"/> through
/// <see cref="TruckController.SetTouchInput"/>. The steering scheme follows <see cref="VehicleSettings"/> and only its
/// own controls are shown; with <see cref="VehicleSettings.controllerType"/> not mobile the whole set is hidden.
/// </summary>
public sealed class MobileControls : Behaviour
{
    /// <summary>The saved-settings key holding the chosen steering scheme (0 buttons, 1 tilt, 2 steering wheel).</summary>
    public const string ControlKey = "C_CONTROL";

    private const float TiltDeadZone = 0.06f;

    private TruckController? _fed;
    private SteeringScheme? _shownScheme;
    private int _wheelFinger = -1;
    private float _lastPointerAngle;
    private bool _showingReverse;
    private bool _gearLabelSet;

    public Button? Gas { get; set; }
    public Button? Brake { get; set; }
    public Button? Left { get; set; }
    public Button? Right { get; set; }
    public Button? Handbrake { get; set; }
    public Button? Boost { get; set; }

    /// <summary>Toggles the current truck between forward and reverse when pressed.</summary>
    public Button? Gear { get; set; }

    /// <summary>The engine button. The game binds its click (to the current truck's <see cref="TruckController.KillOrStartEngine"/>) and swaps its picture.</summary>
    public Button? EngineButton { get; set; }

    /// <summary>The draggable steering wheel's rectangle (an image that takes presses).</summary>
    public RectTransform? SteeringWheel { get; set; }

    /// <summary>Everything the controls show; hidden when the controller type is not mobile.</summary>
    public GameObject? ControlsRoot { get; set; }

    /// <summary>Shown only with button steering (holds <see cref="Left"/> and <see cref="Right"/>).</summary>
    public GameObject? ButtonSteering { get; set; }

    /// <summary>Shown only with the steering wheel (holds <see cref="SteeringWheel"/>).</summary>
    public GameObject? WheelSteering { get; set; }

    /// <summary>Shown only with tilt steering (a hint, and optionally <see cref="TiltIndicator"/>).</summary>
    public GameObject? TiltSteering { get; set; }

    /// <summary>Slides sideways with the tilt steering, up to <see cref="TiltIndicatorTravel"/> reference pixels each way.</summary>
    public RectTransform? TiltIndicator { get; set; }

    /// <summary>Reference pixels the tilt indicator moves at full lock.</summary>
    public float TiltIndicatorTravel { get; set; } = 100f;

    /// <summary>Shows "D" or "R" for the current truck's direction.</summary>
    public Text? GearLabel { get; set; }

    /// <summary>The default picture for the engine button while the engine runs (set by the builder; the game may use its own).</summary>
    public Texture2D? EngineRunningPicture { get; set; }

    /// <summary>The default picture for the engine button while the engine is off.</summary>
    public Texture2D? EngineOffPicture { get; set; }

    /// <summary>
    /// The game's hook after <see cref="ChangeController"/> chose a scheme (index 0, 1 or 2): it closes the control
    /// panel, shows the driving HUD and sets the time scale to 1.
    /// </summary>
    public Action? ControllerChanged { get; set; }

    /// <summary>Wheel turn at full steering lock, degrees each way.</summary>
    public float WheelMaxAngle { get; set; } = 180f;

    /// <summary>How fast the let-go wheel returns to centre, degrees per second of unscaled time.</summary>
    public float WheelReturnSpeed { get; set; } = 720f;

    /// <summary>The steering wheel's turn, degrees, positive clockwise on screen. The wheel's picture is turned to match
    /// (a local rotation about z of minus this angle: counter-clockwise positive, as the renderer draws it).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>A finger (or the pointer) is dragging the steering wheel.</summary>
    public bool WheelHeld => _wheelFinger >= 0;

    /// <summary>The input these controls gave the truck this frame.</summary>
    public DriveInput Output { get; private set; }

    /// <summary>
    /// The steering choice: 0 buttons (tilt off, wheel off), 1 tilt (tilt on, wheel off), 2 steering wheel (tilt off,
    /// wheel on); for those three it then calls <see cref="ControllerChanged"/>. Every index, any other included, is
    /// finally saved under "C_CONTROL"; any other index changes no setting and calls no hook.
    /// </summary>
    public void ChangeController(int index)
    {
        if (VehicleSettings.ApplyScheme(index)) ControllerChanged?.Invoke();
        Settings.SetInt(ControlKey, index);
    }

    protected override void Start()
    {
        if (VehicleSettings.controllerType == VehicleControllerType.Mobile)
            ChangeController(Settings.GetInt(ControlKey));
        ApplyVisibility();
    }

    protected override void OnDisable()
    {
        // Hidden controls must not leave a pedal held down.
        if (_fed is { IsDestroyed: false } f) f.SetTouchInput(DriveInput.None);
        _fed = null;
        _wheelFinger = -1;
        Output = DriveInput.None;
    }

    protected override void Update()
    {
        bool mobile = ApplyVisibility();
        var truck = TruckController.Current;
        if (_fed != truck && _fed is { IsDestroyed: false } old) old.SetTouchInput(DriveInput.None);
        _fed = truck;
        if (!mobile)
        {
            _wheelFinger = -1;
            WheelAngle = 0f;
            Output = DriveInput.None;
            truck?.SetTouchInput(DriveInput.None);
            return;
        }

        var scheme = VehicleSettings.Scheme;
        UpdateWheel(scheme == SteeringScheme.SteeringWheel);
        float steer = scheme switch
        {
            SteeringScheme.Tilt => ReadTilt(),
            SteeringScheme.SteeringWheel => WheelMaxAngle > 0f ? Math.Clamp(WheelAngle / WheelMaxAngle, -1f, 1f) : 0f,
            _ => (Held(Right) ? 1f : 0f) - (Held(Left) ? 1f : 0f),
        };
        if (scheme == SteeringScheme.Tilt && TiltIndicator != null)
            TiltIndicator.AnchoredPosition = new Vector2(steer * TiltIndicatorTravel, TiltIndicator.AnchoredPosition.Y);

        Output = new DriveInput(Held(Gas) ? 1f : 0f, Held(Brake) ? 1f : 0f, steer, Held(Handbrake) ? 1f : 0f, Held(Boost) ? 1f : 0f);
        if (truck == null) return;
        truck.SetTouchInput(Output);
        // A press that the UI dropped (the button hidden mid-press) keeps its down flag: count held presses only.
        if (Gear is { WentDown: true, IsHeld: true }) truck.ToggleReverse();
        if (GearLabel != null && (!_gearLabelSet || truck.IsReversing != _showingReverse))
        {
            _showingReverse = truck.IsReversing;
            _gearLabelSet = true;
            GearLabel.Value = _showingReverse ? "R" : "D";
        }
    }

    private static bool Held(Button? b) => b is { IsHeld: true };

    private bool ApplyVisibility()
    {
        bool mobile = VehicleSettings.controllerType == VehicleControllerType.Mobile;
        if (ControlsRoot != null && ControlsRoot.ActiveSelf != mobile) ControlsRoot.SetActive(mobile);
        var scheme = VehicleSettings.Scheme;
        if (_shownScheme != scheme)
        {
            _shownScheme = scheme;
            ButtonSteering?.SetActive(scheme == SteeringScheme.Buttons);
            WheelSteering?.SetActive(scheme == SteeringScheme.SteeringWheel);
            TiltSteering?.SetActive(scheme == SteeringScheme.Tilt);
        }
        return mobile;
    }

    private float ReadTilt()
    {
        var input = Input;
        float v;
        if (input.GamepadConnected) v = input.GetGamepadAxis(GamepadAxis.LeftX);
        // No pointer (headless, or it left the window): nothing tilts, rather than reading its last spot as a lean.
        else if (!input.PointerPresent || input.ScreenSize.X < 2f) return 0f;
        else
        {
            float half = MathF.Max(1f, input.ScreenSize.X * 0.5f);
            v = (input.PointerPosition.X - half) / half;
        }
        if (!float.IsFinite(v) || MathF.Abs(v) < TiltDeadZone) return 0f;
        return Math.Clamp(v, -1f, 1f);
    }

    private void UpdateWheel(bool active)
    {
        var wheel = SteeringWheel;
        if (!active || wheel == null || !wheel.GameObject.ActiveInHierarchy)
        {
            _wheelFinger = -1;
            ReturnWheel();
            return;
        }
        var ui = Engine.UI;
        var input = Input;
        var centre = wheel.GetRect().Center;
        bool seen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (_wheelFinger < 0 && touch.Phase == TouchPhase.Began)
            {
                var p = ui.ScreenToCanvas(touch.Position);
                ui.HitTest(p, out var blocker);
                if (blocker != null && IsWithin(blocker, wheel.GameObject))
                {
                    _wheelFinger = touch.FingerId;
                    _lastPointerAngle = AngleAround(p, centre);
                    seen = true;
                }
            }
            else if (touch.FingerId == _wheelFinger)
            {
                seen = true;
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    _wheelFinger = -1;
                    continue;
                }
                var p = ui.ScreenToCanvas(touch.Position);
                // Near the hub the angle swings wildly for tiny moves: ignore it there.
                if (Vector2.Distance(p, centre) < 8f) continue;
                float a = AngleAround(p, centre);
                WheelAngle = Math.Clamp(WheelAngle + MathUtil.Wrap180(a - _lastPointerAngle), -WheelMaxAngle, WheelMaxAngle);
                _lastPointerAngle = a;
            }
        }
        if (!seen) _wheelFinger = -1;
        if (_wheelFinger < 0) ReturnWheel();
        else TurnWheelPicture();
    }

    private void ReturnWheel()
    {
        WheelAngle = MathUtil.MoveTowards(WheelAngle, 0f, WheelReturnSpeed * Time.UnscaledDeltaTime);
        TurnWheelPicture();
    }

    private void TurnWheelPicture()
    {
        if (SteeringWheel != null)
            SteeringWheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -WheelAngle * MathUtil.Deg2Rad);
    }

    // Canvas y grows downwards, so a growing angle turns clockwise on screen.
    private static float AngleAround(Vector2 p, Vector2 centre) => MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * MathUtil.Rad2Deg;

    private static bool IsWithin(GameObject o, GameObject root)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == root) return true;
        return false;
    }
}
