/*
 * Checks the camera's view modes and how its distance scales with the truck. `Build` puts a
 * `ChaseCamera` on a camera object in a truck rig; one test then taps the camera key and turns the
 * orbit with a gamepad stick, the other sets the size on the truck's `ChaseCameraEye` and measures
 * the settled offset.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Rendering;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

public sealed class ChaseCameraViewTests
{
    private static (TruckRig Rig, ChaseCamera Chase) Build()
    {
        var rig = TruckRig.Create();
        var go = new GameObject(rig.Engine, "Main Camera");
        go.AddComponent<Camera>();
        return (rig, go.AddComponent<ChaseCamera>());
    }

    [Fact]
    public void The_camera_control_goes_through_chase_cab_and_a_free_orbit_the_right_stick_turns()
    {
        // Bindings are static and may have been changed elsewhere; the test needs the default, in
        // which C switches the camera.
        DriveBindings.Reset();
        var (rig, chase) = Build();
        rig.Settle();
        var modes = new List<ChaseCameraMode>();
        for (int i = 0; i < 3; i++)
        {
            rig.Input.Tap(KeyCode.C);
            rig.Run(0.05f);
            modes.Add(chase.Mode);
        }
        Assert.Equal([ChaseCameraMode.Cab, ChaseCameraMode.Orbit, ChaseCameraMode.ThirdPerson], modes);

        // The loop ended in third person, so two more taps lead through the cab to the orbit.
        rig.Input.Tap(KeyCode.C);
        rig.Run(0.05f);
        rig.Input.Tap(KeyCode.C);
        rig.Run(1f);
        Assert.Equal(ChaseCameraMode.Orbit, chase.Mode);
        var behind = chase.Transform.Position - rig.Position;
        rig.Input.GamepadConnected = true;
        rig.Input.GamepadAxes[(int)GamepadAxis.RightX] = 1f;
        // Full stick for 0.75 s should turn the orbit about 90 degrees, so roughly 120 degrees a
        // second. The two seconds with the stick centred let the camera catch up.
        rig.Run(0.75f);
        rig.Input.GamepadAxes[(int)GamepadAxis.RightX] = 0f;
        rig.Run(2f);
        Assert.InRange(MathF.Abs(chase.OrbitYaw), 80f, 100f);
        var side = chase.Transform.Position - rig.Position;
        // Height is dropped, leaving the compass directions from the truck. Their dot product is
        // the cosine of the turn, and ±0.3 allows about 73 to 107 degrees.
        var a = Vector2.Normalize(new Vector2(behind.X, behind.Z));
        var b = Vector2.Normalize(new Vector2(side.X, side.Z));
        // A quarter turn round the truck, still looking at it.
        Assert.InRange(Vector2.Dot(a, b), -0.3f, 0.3f);
        Assert.True(Vector3.Dot(chase.Transform.Forward, Vector3.Normalize(rig.Position - chase.Transform.Position)) > 0.95f);
    }

    [Theory]
    [InlineData(9f, 3.2f)]
    [InlineData(12f, 4f)]
    public void A_bigger_truck_is_followed_from_farther_back_and_higher_up(float length, float height)
    {
        var (rig, chase) = Build();
        var eye = rig.Truck.GameObject.GetComponent<ChaseCameraEye>() ?? rig.Truck.GameObject.AddComponent<ChaseCameraEye>();
        eye.Length = length;
        eye.Height = height;
        rig.Settle();
        rig.Run(3f);
        var offset = chase.Transform.Position - rig.Position;
        float back = -Vector3.Dot(offset, rig.Truck.Transform.Forward);
        // The camera's distance and height are tuned for a truck 9 m long and 3.2 m high. A length
        // of 12 gives 4/3 of the distance and a height of 4 gives 1.25 of the height, each within
        // 1 m.
        Assert.InRange(back, chase.Distance * length / 9f - 1f, chase.Distance * length / 9f + 1f);
        Assert.InRange(offset.Y, chase.Height * height / 3.2f - 1f, chase.Height * height / 3.2f + 1f);
    }
}
