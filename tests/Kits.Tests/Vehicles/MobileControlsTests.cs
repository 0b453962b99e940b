/*
 * Builds the on-screen driving controls on a truck rig without a road, plays pointer, key and
 * gamepad input into that rig, and checks what the controls report and what reaches the truck.
 * Build writes the static VehicleSettings and the saved C_CONTROL number first and then creates
 * the HUD; the saved scheme is applied once frames run, so most tests call Frame before they read
 * visibility or rectangles. Input then goes from Rig.Input to Controls.Output and on to
 * Truck.CurrentInput. VehicleSettings is shared static state, so Build sets the controller type
 * and both steering flags anew each time.
 */
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

public sealed class MobileControlsTests
{
    private sealed class Hud
    {
        public required TruckRig Rig;
        public required MobileControls Controls;
        /// <summary>
        /// Raised by the ControllerChanged callback that Build attaches, so it counts scheme
        /// changes reported after the HUD exists.
        /// </summary>
        public int HookCalls;
        public GameEngine Engine => Rig.Engine;
        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++) Rig.Engine.RunFrame(TruckRig.Dt);
        }
    }

    /// <summary>
    /// Runs no frame itself, so a test can examine ChangeController alone or decide when the saved
    /// scheme gets applied. A null savedControl leaves C_CONTROL unwritten, which gives the case of
    /// a player who has not chosen yet.
    /// </summary>
    private static Hud Build(int? savedControl = null, VehicleControllerType type = VehicleControllerType.Mobile,
        bool accelerometer = false, bool wheel = false)
    {
        var rig = TruckRig.Create(withRoad: false);
        VehicleSettings.controllerType = type;
        VehicleSettings.useAccelerometerForSteering = accelerometer;
        VehicleSettings.useSteeringWheelForSteering = wheel;
        if (savedControl is { } s) rig.Engine.Settings.SetInt("C_CONTROL", s);
        var canvas = new GameObject(rig.Engine, "HUD");
        canvas.AddComponent<Canvas>();
        var controls = MobileControlsBuilder.Build(canvas);
        var hud = new Hud { Rig = rig, Controls = controls };
        // Attached after the builder returns, yet it still sees the set-up call, because that call
        // comes with the first frame.
        controls.ControllerChanged = () => hud.HookCalls++;
        return hud;
    }

    private static Vector2 CentreOf(Button b) => b.GameObject.GetComponent<RectTransform>()!.GetRect().Center;

    /// <summary>
    /// Index 0 clears both flags, 1 leaves just the accelerometer on and 2 just the wheel. For 5
    /// and -1 the flags keep their earlier values and the hook stays silent, but the number is
    /// still saved. The known rows start from flags that differ from the expected ones, so a call
    /// that did nothing would fail.
    /// </summary>
    [Theory]
    [InlineData(0, true, true, false, false, true)]
    [InlineData(1, false, true, true, false, true)]
    [InlineData(2, true, false, false, true, true)]
    [InlineData(5, true, false, true, false, false)]
    [InlineData(-1, false, true, false, true, false)]
    public void ChangeControllerSetsTheSchemeCallsTheHookForKnownIndicesAndAlwaysSaves(
        int index, bool accBefore, bool wheelBefore, bool accAfter, bool wheelAfter, bool hookCalled)
    {
        var hud = Build(accelerometer: accBefore, wheel: wheelBefore);
        hud.Controls.ChangeController(index);
        Assert.Equal(accAfter, VehicleSettings.useAccelerometerForSteering);
        Assert.Equal(wheelAfter, VehicleSettings.useSteeringWheelForSteering);
        Assert.Equal(hookCalled ? 1 : 0, hud.HookCalls);
        Assert.True(hud.Engine.Settings.HasKey("C_CONTROL"));
        Assert.Equal(index, hud.Engine.Settings.GetInt("C_CONTROL"));
    }

    /// <summary>
    /// With mobile controls the first frame applies the saved number as ChangeController would: 2
    /// turns the wheel on and calls the hook once, while 5 changes no flag. Without a saved number
    /// the scheme becomes 0 and that 0 is stored. With keyboard controls the flags and the saved
    /// number stay as they were and the hook is not called.
    /// </summary>
    [Theory]
    [InlineData(2, VehicleControllerType.Mobile, true, false, false, true, 1, 2)]
    [InlineData(1, VehicleControllerType.Mobile, false, true, true, false, 1, 1)]
    [InlineData(null, VehicleControllerType.Mobile, true, true, false, false, 1, 0)]
    [InlineData(5, VehicleControllerType.Mobile, true, false, true, false, 0, 5)]
    [InlineData(2, VehicleControllerType.Keyboard, true, false, true, false, 0, 2)]
    [InlineData(0, VehicleControllerType.Keyboard, true, true, true, true, 0, 0)]
    public void SetUpAppliesTheSavedSchemeOnlyWithMobileControls(int? saved, VehicleControllerType type,
        bool accBefore, bool wheelBefore, bool accAfter, bool wheelAfter, int hookCalls, int savedAfter)
    {
        var hud = Build(saved, type, accBefore, wheelBefore);
        hud.Frame();
        Assert.Equal(accAfter, VehicleSettings.useAccelerometerForSteering);
        Assert.Equal(wheelAfter, VehicleSettings.useSteeringWheelForSteering);
        Assert.Equal(hookCalls, hud.HookCalls);
        Assert.Equal(savedAfter, hud.Engine.Settings.GetInt("C_CONTROL"));
        Assert.True(hud.Engine.Settings.HasKey("C_CONTROL"));
    }

    [Theory]
    [InlineData(0, SteeringScheme.Buttons)]
    [InlineData(1, SteeringScheme.Tilt)]
    [InlineData(2, SteeringScheme.SteeringWheel)]
    public void OnlyTheChosenSchemesSteeringControlsShow(int saved, SteeringScheme scheme)
    {
        // Both steering flags start false here, so the expected scheme can come only from the
        // saved number.
        var hud = Build(saved);
        hud.Frame();
        var c = hud.Controls;
        Assert.Equal(scheme, VehicleSettings.Scheme);
        Assert.Equal(scheme == SteeringScheme.Buttons, c.ButtonSteering!.ActiveInHierarchy);
        Assert.Equal(scheme == SteeringScheme.Tilt, c.TiltSteering!.ActiveInHierarchy);
        Assert.Equal(scheme == SteeringScheme.SteeringWheel, c.WheelSteering!.ActiveInHierarchy);
        Assert.True(c.Gas!.GameObject.ActiveInHierarchy && c.Brake!.GameObject.ActiveInHierarchy);

        // A later choice from the in-level control panel swaps them on the next frame.
        c.ChangeController((saved + 1) % 3);
        // The new scheme is (saved + 1) % 3, so 0 goes to 1, 1 to 2 and 2 back to 0. The panels
        // are switched during a frame, not inside ChangeController, hence the frame before reading
        // them.
        hud.Frame();
        Assert.Equal(VehicleSettings.Scheme == SteeringScheme.Buttons, c.ButtonSteering.ActiveInHierarchy);
        Assert.Equal(VehicleSettings.Scheme == SteeringScheme.SteeringWheel, c.WheelSteering.ActiveInHierarchy);
    }

    [Fact]
    public void WithKeyboardControlsTheOnScreenSetIsHiddenAndGivesNoInput()
    {
        var hud = Build(type: VehicleControllerType.Keyboard);
        hud.Frame();
        Assert.False(hud.Controls.ControlsRoot!.ActiveInHierarchy);
        Assert.Equal(DriveInput.None, hud.Controls.Output);

        // The controller type is looked at again while running, so changing the static setting
        // brings the set back without rebuilding the HUD.
        VehicleSettings.controllerType = VehicleControllerType.Mobile;
        hud.Frame();
        Assert.True(hud.Controls.ControlsRoot.ActiveInHierarchy);
    }

    /// <summary>
    /// The DriveInput values stand in the order throttle, brake, steer, handbrake, boost. Steer is
    /// signed, with left at -1 and right at 1.
    /// </summary>
    public static TheoryData<string, DriveInput> HeldControls => new()
    {
        { "Gas", new DriveInput(1, 0, 0, 0, 0) },
        { "Brake", new DriveInput(0, 1, 0, 0, 0) },
        { "Left", new DriveInput(0, 0, -1, 0, 0) },
        { "Right", new DriveInput(0, 0, 1, 0, 0) },
        { "Handbrake", new DriveInput(0, 0, 0, 1, 0) },
        { "Boost", new DriveInput(0, 0, 0, 0, 1) },
    };

    /// <summary>
    /// Checks two points of the same path: Output shows that the button registered the press, and
    /// CurrentInput shows that the truck took the value over. Comparing whole DriveInput values
    /// also proves that no other channel moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldControls))]
    public void AHeldControlFeedsTheCurrentTruckUntilLetGo(string control, DriveInput expected)
    {
        var hud = Build(0);
        hud.Frame();
        var c = hud.Controls;
        var button = control switch
        {
            "Gas" => c.Gas, "Brake" => c.Brake, "Left" => c.Left, "Right" => c.Right, "Handbrake" => c.Handbrake, _ => c.Boost,
        };
        hud.Rig.Input.PointerDown(CentreOf(button!));
        // Several frames give the press time to pass from the pointer through the button to the
        // truck.
        hud.Frame(3);
        Assert.Equal(expected, c.Output);
        Assert.Equal(expected, hud.Rig.Truck.CurrentInput);

        hud.Rig.Input.PointerUp();
        hud.Frame(3);
        Assert.Equal(DriveInput.None, c.Output);
        Assert.Equal(DriveInput.None, hud.Rig.Truck.CurrentInput);
    }

    [Fact]
    public void HidingTheHudWhileAPedalIsHeldReleasesIt()
    {
        var hud = Build(0);
        hud.Frame();
        hud.Rig.Input.PointerDown(CentreOf(hud.Controls.Gas!));
        hud.Frame(3);
        Assert.Equal(1f, hud.Rig.Truck.CurrentInput.Throttle);
        // The pointer is still down at this point and no release is sent. Deactivating the parent
        // has to drop the held pedal itself, or the truck would go on driving behind a hidden HUD.
        hud.Controls.GameObject.Parent!.SetActive(false);
        hud.Frame(3);
        Assert.Equal(0f, hud.Rig.Truck.CurrentInput.Throttle);
    }

    [Fact]
    public void TheSteeringWheelFollowsTheFingerRoundAndSpringsBackWhenLetGo()
    {
        var hud = Build(2);
        hud.Frame();
        var c = hud.Controls;
        var centre = c.SteeringWheel!.GetRect().Center;
        const float r = 100f;
        // From twelve o'clock a quarter turn clockwise to three o'clock.
        hud.Rig.Input.PointerDown(centre + new Vector2(0f, -r));
        hud.Frame();
        Assert.True(c.WheelHeld);
        for (int i = 1; i <= 9; i++)
        {
            // Nine steps of 10 degrees, from -90 to 0. The wheel follows the change in the
            // finger's angle, so the expected WheelAngle is about 90, which comes out as roughly
            // half steer.
            float a = -MathF.PI / 2f + i * (MathF.PI / 2f) / 9f;
            hud.Rig.Input.PointerPosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            hud.Frame();
        }
        Assert.InRange(c.WheelAngle, 88f, 92f);
        Assert.InRange(c.Output.Steer, 0.48f, 0.52f);
        hud.Frame(2);
        Assert.InRange(hud.Rig.Truck.CurrentInput.Steer, 0.48f, 0.52f);
        Assert.NotEqual(Quaternion.Identity, c.SteeringWheel.Transform.LocalRotation);

        // Keep turning past the lock: it stops there.
        for (int i = 1; i <= 40; i++)
        {
            // Forty steps of 18 degrees make two more full turns. Each step is far below half a
            // turn, which keeps the direction between two frames unambiguous.
            float a = i * MathF.PI / 10f;
            hud.Rig.Input.PointerPosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            hud.Frame();
        }
        // Exact equality is meant: the angle is clamped to WheelMaxAngle and not merely close to
        // it.
        Assert.Equal(c.WheelMaxAngle, c.WheelAngle);

        hud.Rig.Input.PointerUp();
        // The spring takes several frames, and it must end at exactly zero so that no trace of
        // steering is left.
        hud.Frame(40);
        Assert.False(c.WheelHeld);
        Assert.Equal(0f, c.WheelAngle);
        Assert.Equal(0f, c.Output.Steer);
    }

    [Fact]
    public void APressBesideTheWheelDoesNotGrabIt()
    {
        var hud = Build(2);
        hud.Frame();
        // The press starts near the top middle, off the wheel, and then moves while still held. A
        // grab is decided where the press begins, so dragging afterwards must not turn the wheel.
        hud.Rig.Input.PointerDown(new Vector2(640f, 100f));
        hud.Frame();
        hud.Rig.Input.PointerPosition = new Vector2(700f, 160f);
        hud.Frame();
        Assert.False(hud.Controls.WheelHeld);
        Assert.Equal(0f, hud.Controls.WheelAngle);
    }

    /// <summary>
    /// Without a gamepad the steer is the pointer's distance from the middle divided by half the
    /// 1280 width: (960 - 640) / 640 = 0.5, and 0 gives -1. At 650 the quotient would be about
    /// 0.016, but the expected 0 shows a dead zone round the centre. In the last row the pointer
    /// would give 0.875, so -0.8 proves that the stick wins.
    /// </summary>
    [Theory]
    [InlineData(false, 960f, 0f, 0.5f)]
    [InlineData(false, 0f, 0f, -1f)]
    [InlineData(false, 650f, 0f, 0f)]
    [InlineData(true, 1200f, -0.8f, -0.8f)]
    public void TiltSteersWithTheStickOrWithoutAGamepadThePointersOffsetFromTheCentre(bool gamepad, float pointerX, float stick, float expected)
    {
        var hud = Build(1);
        hud.Rig.Input.GamepadConnected = gamepad;
        hud.Rig.Input.GamepadAxes[(int)GamepadAxis.LeftX] = stick;
        hud.Rig.Input.PointerPosition = new Vector2(pointerX, 300f);
        hud.Frame(2);
        Assert.Equal(expected, hud.Controls.Output.Steer, 3);
    }

    [Fact]
    public void TheGearControlTogglesReverseAndShowsTheDirection()
    {
        var hud = Build(0);
        hud.Frame();
        var c = hud.Controls;
        Assert.Equal("D", c.GearLabel!.Value);
        // Click stands for a full press and release, and one click flips the direction once. The
        // label is checked together with ReverseSelected so that the display cannot drift from the
        // truck's state.
        hud.Rig.Input.Click(CentreOf(c.Gear!));
        hud.Frame(2);
        Assert.True(hud.Rig.Truck.ReverseSelected);
        Assert.Equal("R", c.GearLabel.Value);
        hud.Rig.Input.Click(CentreOf(c.Gear!));
        hud.Frame(2);
        Assert.False(hud.Rig.Truck.ReverseSelected);
        Assert.Equal("D", c.GearLabel.Value);
    }

    [Fact]
    public void TheDefaultLayoutFitsTheReferenceCanvasWithoutOverlaps()
    {
        var hud = Build(0);
        hud.Frame();
        var c = hud.Controls;
        var rects = new List<(string, UiRect)>();
        // Takes the button rectangles in canvas units; the bounds used below are the 1280 by 720
        // reference size.
        foreach (var b in new[] { c.Gas, c.Brake, c.Handbrake, c.Boost, c.Gear, c.EngineButton, c.Left, c.Right })
            rects.Add((b!.Name, b.GameObject.GetComponent<RectTransform>()!.GetRect()));
        rects.Add(("wheel", c.SteeringWheel!.GetRect()));
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720, $"{name} {r} leaves the canvas");
        // Starting j at i + 1 compares each pair once and no rectangle with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (an, a) = rects[i];
                var (bn, b) = rects[j];
                // The wheel replaces the steering buttons; they are never shown together.
                if (an == "wheel" || bn == "wheel") { if (an is "Left" or "Right" || bn is "Left" or "Right") continue; }
                // Two rectangles overlap when they do so on both axes. The comparisons are strict,
                // so controls that merely touch pass: one ending at X 100 and another starting at
                // X 100 do not overlap.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{an} {a} overlaps {bn} {b}");
            }
        Assert.NotNull(c.EngineRunningPicture);
        Assert.NotNull(c.EngineOffPicture);
        // The engine button needs two distinguishable pictures, so the pixel data is compared and
        // not just the presence of both.
        Assert.NotEqual(c.EngineRunningPicture!.Pixels, c.EngineOffPicture!.Pixels);
    }

    // Keyboard driving for a while, then the pointer moves: with each choice, is the set shown after the driving,
    // and after the pointer moved?
    [Theory]
    [InlineData(MobileControlsVisibility.Auto, 1f, true, true)]
    [InlineData(MobileControlsVisibility.Auto, 5f, false, true)]
    [InlineData(MobileControlsVisibility.AlwaysOn, 10f, true, true)]
    [InlineData(MobileControlsVisibility.AlwaysOff, 0.1f, false, false)]
    public void TheSetStepsAsideForKeyboardDrivingAndComesBackForThePointer(MobileControlsVisibility choice, float drivingSeconds,
        bool shownAfterDriving, bool shownAfterPointer)
    {
        var hud = Build(savedControl: 0);
        hud.Controls.Visibility = choice;
        hud.Frame(2);
        hud.Rig.Input.Hold(KeyCode.W);
        // At 60 frames a second, 1 s is 60 frames and leaves an Auto set showing, while 5 s is 300
        // frames and is enough to hide it.
        hud.Frame((int)(drivingSeconds * 60));
        hud.Rig.Input.Release(KeyCode.W);
        hud.Frame();
        Assert.Equal(shownAfterDriving, hud.Controls.ControlsRoot!.ActiveSelf);

        // Moving the pointer without pressing is enough to bring an Auto set back. Thirty frames
        // let the fade finish, so Opacity can be compared with exactly 1 or 0.
        hud.Rig.Input.PointerPosition += new Vector2(40f, 10f);
        hud.Frame(30);
        Assert.Equal(shownAfterPointer, hud.Controls.ControlsRoot.ActiveSelf);
        Assert.Equal(shownAfterPointer ? 1f : 0f, hud.Controls.Opacity);
    }

    [Fact]
    public void AFadedSetGivesNoInputAndComesBackWithItsOwnColours()
    {
        var hud = Build(savedControl: 0);
        hud.Frame(2);
        var gasImage = hud.Controls.Gas!.GameObject.GetComponent<Image>()!;
        var built = gasImage.Color;
        hud.Rig.Input.Hold(KeyCode.W);
        // 200 frames, about 3.3 s, land inside the fade. The alpha bounds below depend on this, so
        // a change to the delay or the fade time means choosing a new count.
        hud.Frame(60 * 3 + 20);
        // Halfway through the fade the controls are still there, but paler.
        Assert.True(hud.Controls.ControlsRoot!.ActiveSelf);
        Assert.InRange(gasImage.Color.A, 0.01f, built.A - 0.05f);
        hud.Frame(60);
        Assert.False(hud.Controls.ControlsRoot.ActiveSelf);
        // W is still held here, so this also shows that Output carries the on-screen controls and
        // not the keyboard.
        Assert.Equal(DriveInput.None, hud.Controls.Output);

        hud.Rig.Input.Release(KeyCode.W);
        hud.Rig.Input.PointerDown(new Vector2(20f, 20f));
        hud.Frame(30);
        hud.Rig.Input.PointerUp();
        hud.Frame();
        Assert.True(hud.Controls.ControlsRoot.ActiveSelf);
        // The colour has to match exactly. If fading worked on the already paled colour, the set
        // would come back paler than it was built.
        Assert.Equal(built, gasImage.Color);
    }
}
