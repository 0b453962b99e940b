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
/// On a desktop the set steps aside (<see cref="Visibility"/>): it shows while the pointer or a finger is used and
/// fades out after <see cref="FadeAfterSeconds"/> of keyboard or pad driving.
/// </summary>
public sealed class MobileControls : Behaviour
{
    /// <summary>The saved-settings key holding the chosen steering scheme (0 buttons, 1 tilt, 2 steering wheel).</summary>
    public const string ControlKey = "C_CONTROL";

    // The pointer's lean from the screen centre that still counts as upright (a share of half the screen). The pad's
    // stick gets none here: it comes dead-zoned from the engine's input, and a second one would make it jump.
    private const float PointerTiltDeadZone = 0.06f;

    private TruckController? _fed;
    private SteeringScheme? _shownScheme;
    private int _wheelFinger = -1;
    private float _lastPointerAngle;
    private bool _showingReverse;
    private bool _gearLabelSet;

    // Room for every picture and label of the controls, so starting them in a running level makes nothing new.
    private readonly List<Image> _images = new(64);
    private readonly List<Color> _imageColours = new(64);
    private readonly List<Text> _texts = new(64);
    private readonly List<Color> _textColours = new(64);
    private float _alpha = 1f;
    private float _appliedAlpha = 1f;
    private float _keyDriving;
    private Vector2 _lastPointer;
    private bool _pointerSeen;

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

    /// <summary>Whether the set steps aside for keyboard and pad driving, or always shows, or never does.</summary>
    public MobileControlsVisibility Visibility { get; set; } = MobileControlsVisibility.Auto;

    /// <summary>Seconds of keyboard or pad driving, with no pointer or touch, before the set fades out (unscaled time).</summary>
    public float FadeAfterSeconds { get; set; } = 3f;

    /// <summary>Seconds the fade out takes; fading back in takes a third of it (unscaled time).</summary>
    public float FadeSeconds { get; set; } = 0.6f;

    /// <summary>How much of the set shows, 0 (gone) to 1.</summary>
    public float Opacity => _alpha;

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
        if (ControlsRoot != null)
        {
            // The colours as built: fading scales their alpha, so the set comes back exactly as it was.
            ControlsRoot.GetComponentsInChildren(_images, includeInactive: true);
            ControlsRoot.GetComponentsInChildren(_texts, includeInactive: true);
            for (int i = 0; i < _images.Count; i++) _imageColours.Add(_images[i].Color);
            for (int i = 0; i < _texts.Count; i++) _textColours.Add(_texts[i].Color);
        }
        _lastPointer = Input.PointerPosition;
        _alpha = Visibility == MobileControlsVisibility.AlwaysOff ? 0f : 1f;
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
        UpdateFade();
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
        bool show = mobile && _alpha > 0f;
        if (ControlsRoot != null && ControlsRoot.ActiveSelf != show) ControlsRoot.SetActive(show);
        if (_appliedAlpha != _alpha) ApplyAlpha();
        var scheme = VehicleSettings.Scheme;
        if (_shownScheme != scheme)
        {
            _shownScheme = scheme;
            ButtonSteering?.SetActive(scheme == SteeringScheme.Buttons);
            WheelSteering?.SetActive(scheme == SteeringScheme.SteeringWheel);
            TiltSteering?.SetActive(scheme == SteeringScheme.Tilt);
        }
        return show;
    }

    private void UpdateFade()
    {
        float dt = Time.UnscaledDeltaTime;
        var input = Input;
        var pointer = input.PointerPosition;
        // The first sample only tells where the pointer is; a move after it is a player reaching for the mouse.
        bool pointerUsed = input.TouchCount > 0 || (_pointerSeen && Vector2.DistanceSquared(pointer, _lastPointer) > 4f);
        _pointerSeen = true;
        _lastPointer = pointer;
        float target;
        switch (Visibility)
        {
            case MobileControlsVisibility.AlwaysOn:
                target = 1f;
                break;
            case MobileControlsVisibility.AlwaysOff:
                target = 0f;
                break;
            default:
                if (pointerUsed) _keyDriving = 0f;
                else if (KeyboardOrPadDriving(input)) _keyDriving += dt;
                target = _keyDriving >= FadeAfterSeconds ? 0f : 1f;
                break;
        }
        float rate = FadeSeconds > 0f ? dt / FadeSeconds : 1f;
        _alpha = target > _alpha ? MathF.Min(target, _alpha + rate * 3f) : MathF.Max(target, _alpha - rate);
    }

    private static bool KeyboardOrPadDriving(InputState input)
    {
        if (input.GetKey(KeyCode.W) || input.GetKey(KeyCode.A) || input.GetKey(KeyCode.S) || input.GetKey(KeyCode.D)
            || input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.LeftArrow)
            || input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.Space))
            return true;
        if (!input.GamepadConnected) return false;
        for (int a = 0; a < (int)GamepadAxis.Count; a++)
            if (MathF.Abs(input.GetGamepadAxis((GamepadAxis)a)) > 0.25f) return true;
        return input.GetGamepadButton(GamepadButton.South) || input.GetGamepadButton(GamepadButton.West);
    }

    private void ApplyAlpha()
    {
        _appliedAlpha = _alpha;
        for (int i = 0; i < _images.Count; i++)
            if (!_images[i].IsDestroyed) _images[i].Color = _imageColours[i] with { A = _imageColours[i].A * _alpha };
        for (int i = 0; i < _texts.Count; i++)
            if (!_texts[i].IsDestroyed) _texts[i].Color = _textColours[i] with { A = _textColours[i].A * _alpha };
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
            if (MathF.Abs(v) < PointerTiltDeadZone) return 0f;
        }
        if (!float.IsFinite(v)) return 0f;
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
