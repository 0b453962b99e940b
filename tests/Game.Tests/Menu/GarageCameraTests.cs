/*
 * Pins down the motion of the garage and menu cameras and of the turntable: drag, zoom, angle
 * limits, timed yaw and constant spin. Rig builds an engine with a truck and an orbit camera; a
 * test changes its ScriptedInput, calls Step, and reads the resulting angles or position. Tests of
 * the turntable and the menu camera build a bare engine instead. Behaviour exceptions are not
 * caught by these engines, so a script that throws fails its test. Timing is counted in frames of
 * fixed length, which makes the number of steps part of each expectation.
 */
using CargoHaul.Game.Menu;

namespace CargoHaul.Game.Tests.Menu;

public sealed class GarageCameraTests
{
    private sealed class Rig
    {
        public readonly GameEngine Engine = new() { CatchBehaviourExceptions = false };
        public readonly ScriptedInput Input = new();
        public readonly CameraMove Move;
        public readonly GameObject Target;

        /// <summary>
        /// The camera's rotation is set before CameraMove is added, because the orbit takes its
        /// starting pitch and yaw from it. The configure callback runs after the default target and
        /// drag permission are set, so a test can override either, and before the first frame.
        /// </summary>
        public Rig(float pitch = 20f, float yaw = 40f, Action<CameraMove>? configure = null)
        {
            Engine.Input.Source = Input;
            CameraMove move = null!;
            GameObject target = null!;
            Engine.Build(() =>
            {
                target = new GameObject(Engine, "Truck");
                target.Transform.Position = new Vector3(3, 0, -2);
                var cam = new GameObject(Engine, "Camera-4-Orbit");
                cam.Transform.Rotation = MathUtil.FromEuler(pitch, yaw, 0);
                cam.AddComponent<Camera>();
                move = cam.AddComponent<CameraMove>();
                move.target = target.Transform;
                move.canDrag = true;
                configure?.Invoke(move);
            });
            Move = move;
            Target = target;
        }

        /// <summary>
        /// Each frame lasts 1/60 s, so 18 frames make the 0.3 seconds after which the yaw is set.
        /// </summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Both functions add or take off one turn when the angle lies beyond 360 either way, then
    /// clamp. So -370 becomes -10 and ends at 10, 350 is not wrapped and ends at 80, and -800
    /// becomes -440 and ends at -360.
    /// </summary>
    [Theory]
    [InlineData(-370f, 10f, 80f, 10f)]
    [InlineData(350f, 10f, 80f, 80f)]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(365f, -360f, 360f, 5f)]
    [InlineData(-365f, -360f, 360f, -5f)]
    [InlineData(-800f, -360f, 360f, -360f)]
    public void Angles_wrap_once_then_clamp(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, CameraMove.ClampAngle(angle, min, max), 4);
        Assert.Equal(expected, ObjectRotate.ClampXAngle(angle, min, max), 4);
    }

    [Fact]
    public void A_camera_tilted_upward_reads_its_pitch_as_350_and_clamps_to_the_top()
    {
        // The rotation gives a pitch of -10 back as 350. That is less than a full turn, so it is
        // not wrapped and lands on the upper limit of 80, not the lower one.
        var rig = new Rig(pitch: -10f);
        rig.Step();
        Assert.Equal(80f, rig.Move.Pitch, 3);
        Assert.Equal(80f, rig.Move.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void A_drag_that_takes_the_pitch_to_minus_370_ends_at_the_bottom_limit()
    {
        var rig = new Rig(pitch: 0f, configure: m => m.yMinLimit = 10);
        rig.Input.PointerDown(new Vector2(600, 100));
        // The press gets a frame of its own, so the move in the next frame counts as a drag from
        // this point.
        rig.Step();
        // With the default speed a pixel of vertical movement is 1.5 degrees of pitch.
        rig.Input.PointerPosition = new Vector2(600, 100 + 370f / 1.5f);
        rig.Step();
        Assert.Equal(10f, rig.Move.Pitch, 3);
    }

    /// <summary>
    /// A step changes the distance by the wheel value times the distance, which starts at 1: 0.2
    /// gives 0.8. The full steps would reach 0 and 2, so they stop at the limits 0.5 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, 1.5f)]
    [InlineData(0.2f, 0.8f)]
    [InlineData(-0.2f, 1.2f)]
    public void Wheel_up_zooms_in_in_proportion_to_the_distance_within_the_limits(float wheel, float expected)
    {
        var rig = new Rig(configure: m => m.distance = 1f);
        rig.Input.Scroll(wheel * 10f);
        rig.Step();
        Assert.Equal(expected, rig.Move.distance, 4);
    }

    [Fact]
    public void The_camera_sits_on_its_orbit_and_looks_along_it()
    {
        var rig = new Rig(pitch: 30f, yaw: 40f, configure: m => { m.distance = 1.2f; m.yOffset = 0.5f; });
        rig.Step();
        var q = MathUtil.FromEuler(30f, 40f, 0f);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        // The orbit's centre is the target raised by yOffset, and the camera sits behind it by the
        // distance, measured along its own forward axis.
        var goal = rig.Target.Transform.Position + new Vector3(0, 0.5f, 0) - 1.2f * f;
        Assert.True(Vector3.Distance(goal, rig.Move.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(f, rig.Move.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void The_yaw_jumps_to_its_set_value_after_0_3_seconds_whatever_the_player_did()
    {
        var rig = new Rig(pitch: 20f, yaw: 40f);
        rig.Input.PointerDown(new Vector2(600, 300));
        rig.Step(2);
        rig.Input.PointerPosition = new Vector2(610, 300);
        rig.Step();
        rig.Input.PointerUp();
        // Ten pixels at 3.5 degrees each add 35 to the starting yaw of 40.
        Assert.Equal(40f + 10f * 3.5f, rig.Move.Yaw, 3);

        // Three frames have run, so this makes 16, or about 0.27 s, still before the jump. Three
        // more make 19, or about 0.32 s, just after it.
        rig.Step(13);
        Assert.NotEqual(-15f, rig.Move.Yaw);
        rig.Step(3);
        Assert.Equal(-15f, rig.Move.Yaw, 3);
        Assert.Equal(20f, rig.Move.Pitch, 3);
    }

    [Fact]
    public void Without_drag_permission_or_a_target_the_camera_stays_put()
    {
        var rig = new Rig(configure: m => m.canDrag = false);
        // Read before the first frame, so even an initial placement on the orbit would show up as
        // a difference.
        var start = rig.Move.Transform.Position;
        rig.Input.Scroll(10f);
        rig.Step(30);
        Assert.Equal(start, rig.Move.Transform.Position);
        Assert.Equal(1.5f, rig.Move.distance);

        rig.Move.canDrag = true;
        // Dragging is allowed again here, which leaves the missing target as the one reason for
        // the camera to stay.
        rig.Engine.Destroy(rig.Target);
        rig.Step(2);
        Assert.Equal(start, rig.Move.Transform.Position);
    }

    [Fact]
    public void The_turntable_spins_untouched_and_follows_a_drag_from_its_own_yaw()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var table = new GameObject(engine, "Turntable");
        var spin = table.AddComponent<ObjectRotate>();
        spin.speed = 30f;
        for (int i = 0; i < 60; i++) engine.RunFrame(1f / 60f);
        Assert.Equal(30f, table.Transform.EulerAngles.Y, 2);

        input.PointerDown(new Vector2(500, 300));
        engine.RunFrame(1f / 60f);
        input.PointerPosition = new Vector2(540, 300);
        engine.RunFrame(1f / 60f);
        // 40 pixels is 4 units of "Mouse X": -7 degrees from the drag yaw (0), not from the spun yaw.
        Assert.Equal(-7f, spin.DragYaw, 3);
        // EulerAngles reports -7 degrees as 353.
        Assert.Equal(353f, table.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_menu_camera_circles_the_player_by_a_fixed_step_per_frame()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        // The orbit is given no target in this test; the object tagged Player is the one it has to
        // circle.
        var player = new GameObject(engine, "Truck") { Tag = "Player" };
        player.Transform.Position = new Vector3(1, 0, 1);
        var cam = new GameObject(engine, "MenuCamera");
        cam.Transform.Rotation = MathUtil.FromEuler(15f, 90f, 0f);
        var orbit = cam.AddComponent<Rotation>();
        orbit.distance = 8f;
        for (int i = 0; i < 61; i++) engine.RunFrame(1f / 30f);
        // 60 frames after the first: 12 degrees, whatever the frame time.
        var q = MathUtil.FromEuler(15f, 90f + 61 * Rotation.StepDegrees, 0f);
        var expected = player.Transform.Position + Vector3.Transform(new Vector3(0, 1, -8), q);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f);
        // The first frame turns the camera too: 61 steps of 0.2 degrees are 12.2, which gives a
        // yaw of 102.2.
        Assert.Equal(90f + 61 * 0.2f, cam.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_drag_switch_finds_the_orbit_camera_by_name_or_gives_up()
    {
        var rig = new Rig();
        var other = new GameObject(rig.Engine, "Switch").AddComponent<DragCamera>();
        // The switch needs a frame to look up its camera. Nothing links the two but the object
        // name Camera-4-Orbit given in Rig, so a rename there breaks this test.
        rig.Step();
        other.EnableDrag(false);
        Assert.False(rig.Move.canDrag);

        var lonely = new GameEngine { CatchBehaviourExceptions = false };
        var orphan = new GameObject(lonely, "Switch").AddComponent<DragCamera>();
        lonely.RunFrame(1f / 60f);
        Assert.False(orphan.Enabled);
    }

    [Fact]
    public void The_yaw_limits_are_settings_only_a_drag_goes_past_them()
    {
        var rig = new Rig(pitch: 20f, yaw: 130f, configure: m => m.xLimMax = 140);
        rig.Input.PointerDown(new Vector2(600, 300));
        rig.Step(2);
        rig.Input.PointerPosition = new Vector2(610, 300);
        rig.Step();
        // The drag adds 35 to 130 and reaches 165, past the maximum of 140. With three frames run,
        // the timed yaw has not yet replaced it.
        Assert.Equal(130f + 10f * 3.5f, rig.Move.Yaw, 3);
        Assert.True(rig.Move.Yaw > rig.Move.xLimMax);
        Assert.Equal(-90, rig.Move.xLimMin);
    }

    /// <summary>
    /// The overloads act on different things: EnableDrag(bool) sets canDrag on the camera found by
    /// name, while EnableDrag() and DisableDrag() switch the whole CameraMove component on the
    /// switch's own object.
    /// </summary>
    [Fact]
    public void The_drag_switch_on_the_camera_itself_turns_its_orbit_off_and_on()
    {
        var rig = new Rig();
        var own = rig.Move.GameObject.AddComponent<DragCamera>();
        rig.Step();
        own.DisableDrag();
        Assert.False(rig.Move.Enabled);
        own.EnableDrag();
        Assert.True(rig.Move.Enabled);

        // Without an orbit camera on its own object both do nothing.
        var apart = new GameObject(rig.Engine, "Switch").AddComponent<DragCamera>();
        apart.DisableDrag();
        Assert.True(rig.Move.Enabled);
    }

    [Fact]
    public void The_turntable_reverses_on_rotate_right_and_rotate_left_changes_nothing()
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var spin = new GameObject(engine, "Turntable").AddComponent<ObjectRotate>();
        spin.speed = 30f;
        // The two methods are not public, so they are called by name through reflection. A rename
        // still compiles and fails here at run time.
        void Call(string name) => typeof(ObjectRotate).GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(spin, null);
        Call("rotateRight");
        Assert.Equal(-30f, spin.speed);
        Call("rotateLeft");
        Assert.Equal(-30f, spin.speed);
    }
}
