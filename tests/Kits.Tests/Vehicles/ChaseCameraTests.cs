using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

[Collection(VehicleStaticsCollection.Name)]
public sealed class ChaseCameraTests
{
    private static (TruckRig Rig, ChaseCamera Chase, Camera Camera) Build()
    {
        var rig = TruckRig.Create();
        var go = new GameObject(rig.Engine, "Main Camera");
        var camera = go.AddComponent<Camera>();
        var chase = go.AddComponent<ChaseCamera>();
        return (rig, chase, camera);
    }

    private static float Facing(Transform camera, Vector3 point) => Vector3.Dot(camera.Forward, Vector3.Normalize(point - camera.Position));

    [Fact]
    public void ItFollowsTheCurrentTruckFromBehindAndAboveAndWidensWithSpeed()
    {
        var (rig, chase, camera) = Build();
        rig.Settle();
        float fovAtRest = camera.FieldOfView;
        float gapAtRest = Vector3.Distance(chase.Transform.Position, rig.Position);
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.Run(8f);

        var truck = rig.Truck.Transform;
        var offset = chase.Transform.Position - truck.Position;
        Assert.True(Vector3.Dot(offset, truck.Forward) < -8f, $"camera not behind: {offset}");
        Assert.True(offset.Y > 2.5f, $"camera not above: {offset}");
        Assert.True(Facing(chase.Transform, truck.Position) > 0.97f);
        Assert.Same(rig.Truck, chase.Target);
        Assert.True(camera.FieldOfView > fovAtRest + 3f, $"fov {camera.FieldOfView:F1} at {rig.Truck.SpeedKmh:F0} km/h");
        Assert.True(offset.Length() > gapAtRest + 1f, "did not pull back at speed");
    }

    [Fact]
    public void ItMovesOnToATruckCreatedLater()
    {
        var (rig, chase, _) = Build();
        rig.Settle();
        rig.Engine.Destroy(rig.Truck.GameObject);
        var second = TruckRig.BuildTruck(rig.Engine, new Vector3(60f, 0.1f, 300f));
        rig.Run(2f);
        Assert.Same(second, TruckController.Current);
        Assert.Same(second, chase.Target);
        Assert.True(Vector3.Distance(chase.Transform.Position, second.Transform.Position) < 25f);
    }

    [Fact]
    public void OnceHaltedItStaysPutButKeepsLookingAtTheTruck()
    {
        var (rig, chase, camera) = Build();
        bool finished = false;
        chase.HaltWhen = () => finished;
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0.3f, 0f);
        rig.Run(3f);

        finished = true;
        rig.Engine.RunFrame(TruckRig.Dt);
        var heldAt = chase.Transform.Position;
        var heldRotation = chase.Transform.Rotation;
        float fov = camera.FieldOfView;
        rig.Run(4f);

        Assert.True(chase.IsHalted);
        Assert.Equal(heldAt, chase.Transform.Position);
        Assert.Equal(fov, camera.FieldOfView);
        Assert.NotEqual(heldRotation, chase.Transform.Rotation);
        Assert.True(Facing(chase.Transform, rig.Position) > 0.97f, "stopped looking at the truck");
        Assert.True(Vector3.Distance(heldAt, rig.Position) > 30f, "the truck did not get away from the camera");
    }

    [Fact]
    public void AHaltedCameraNeitherLooksForANewTruckNorMovesWhenTheOldOneIsGone()
    {
        var (rig, chase, _) = Build();
        bool finished = false;
        chase.HaltWhen = () => finished;
        rig.Settle();
        finished = true;
        rig.Engine.RunFrame(TruckRig.Dt);
        var old = rig.Truck;
        var pose = (chase.Transform.Position, chase.Transform.Rotation);

        rig.Engine.Destroy(old.GameObject);
        TruckRig.BuildTruck(rig.Engine, new Vector3(40f, 0.1f, 200f));
        rig.Run(2f);
        Assert.Same(old, chase.Target);
        Assert.Equal(pose, (chase.Transform.Position, chase.Transform.Rotation));
    }
}
