/*
 * Drives a truck in a simulated engine and checks where `ChaseCamera` puts the camera: following,
 * halting, cutting after a jump, and avoiding walls, terrain and tree crowns. `Build` supplies the
 * truck rig and a camera object, and `Facing` measures how well the camera is aimed. The tests let
 * the rig settle, change the scene or the truck, run frames and then compare poses. Obstacles are
 * placed on the negative Z side, because the truck starts out heading along positive Z with the
 * camera behind it.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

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

    /// <summary>
    /// Cosine of the angle between the view direction and the point: 1 is dead centre, 0.97 about
    /// 14 degrees off and 0.9 about 26.
    /// </summary>
    private static float Facing(Transform camera, Vector3 point) => Vector3.Dot(camera.Forward, Vector3.Normalize(point - camera.Position));

    [Fact]
    public void ItFollowsTheCurrentTruckFromBehindAndAboveAndWidensWithSpeed()
    {
        var (rig, chase, camera) = Build();
        rig.Settle();
        // The resting values are taken before the throttle opens, since the last two checks
        // compare against them.
        float fovAtRest = camera.FieldOfView;
        float gapAtRest = Vector3.Distance(chase.Transform.Position, rig.Position);
        rig.Truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.Run(8f);

        var truck = rig.Truck.Transform;
        var offset = chase.Transform.Position - truck.Position;
        // Projecting the offset on the truck's forward axis gives a negative number behind it, so
        // below -8 means more than 8 m back, whatever the heading.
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
        // The new truck has to be the current one first; the camera is then expected to pick it up
        // without being told.
        Assert.Same(second, TruckController.Current);
        Assert.Same(second, chase.Target);
        Assert.True(Vector3.Distance(chase.Transform.Position, second.Transform.Position) < 25f);
    }

    [Fact]
    public void OnceHaltedItStaysPutButKeepsLookingAtTheTruck()
    {
        var (rig, chase, camera) = Build();
        bool finished = false;
        // The lambda captures the local variable, so setting `finished` later changes what the
        // camera reads on its next check.
        chase.HaltWhen = () => finished;
        rig.Settle();
        rig.Truck.SetExternalInput(1f, 0f, 0.3f, 0f);
        rig.Run(3f);

        finished = true;
        // One frame lets the camera notice the condition; the pose recorded after it is the held
        // one.
        rig.Engine.RunFrame(TruckRig.Dt);
        var heldAt = chase.Transform.Position;
        var heldRotation = chase.Transform.Rotation;
        float fov = camera.FieldOfView;
        rig.Run(4f);

        Assert.True(chase.IsHalted);
        // Position and field of view are compared exactly, so even slow drift fails. The rotation
        // must differ, because the truck goes on driving and the camera keeps turning after it.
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
        // The pose is taken while the old truck still exists. Once it is destroyed there is
        // nothing left to look at, so the rotation must stay fixed as well as the position.
        var pose = (chase.Transform.Position, chase.Transform.Rotation);

        rig.Engine.Destroy(old.GameObject);
        TruckRig.BuildTruck(rig.Engine, new Vector3(40f, 0.1f, 200f));
        rig.Run(2f);
        Assert.Same(old, chase.Target);
        Assert.Equal(pose, (chase.Transform.Position, chase.Transform.Rotation));
    }

    [Theory]
    [InlineData(-6f, 0f)]
    [InlineData(-8f, 3f)]
    [InlineData(-4f, -2f)]
    public void ItComesInFrontOfAWallBehindTheTruckInsteadOfStandingInIt(float wallZ, float wallX)
    {
        var (rig, chase, _) = Build();
        var wall = new GameObject(rig.Engine, "Wall", null);
        wall.Transform.Position = new Vector3(wallX, 3f, wallZ);
        var box = wall.AddComponent<CargoHaul.Engine.Physics.BoxCollider>();
        // The wall is 8 m wide, so in all three rows it spans x = 0 behind the truck. It is 1 m
        // thick, which puts its near face at wallZ + 0.5: for wallZ = -6 the camera must end
        // beyond z = -5.5.
        box.Size = new Vector3(8f, 8f, 1f);
        rig.Settle();
        rig.Run(1f);
        var cam = chase.Transform.Position;
        Assert.True(cam.Z > wallZ + 0.5f, $"camera at {cam} is in or behind the wall at z {wallZ}");
        Assert.True(Facing(chase.Transform, rig.Position) > 0.9f, "stopped looking at the truck");
    }

    [Fact]
    public void ItKeepsClearOfASteepBankBesideIt()
    {
        var (rig, chase, _) = Build();
        rig.Settle();
        rig.Run(1f);
        var before = chase.Transform.Position;
        // A cliff 9 m high whose foot lies 0.6 m beside the camera, in 0.5 m cells: the ground right under the
        // camera is flat, the face is within reach of its view.
        var ground = new GameObject(rig.Engine, "Ground");
        // Starting the terrain 50 m before the camera on both axes puts the camera at its middle,
        // so column x lies x * 0.5 - 50 metres to its side.
        ground.Transform.Position = new Vector3(before.X - 50f, 0f, before.Z - 50f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Size = new Vector3(100f, 9f, 100f);
        // 201 samples over 100 m give the 0.5 m spacing. Column 101 is 0.5 m from the camera and
        // stays 0; column 102 is 1 m away and becomes 1, which the terrain's size scales to 9 m.
        var heights = new float[201, 201];
        for (int z = 0; z < 201; z++)
            for (int x = 0; x < 201; x++) heights[z, x] = x * 0.5f - 50f >= 0.6f ? 1f : 0f;
        terrain.Heights = heights;
        terrain.HeightsChanged();
        rig.Run(2f);
        var cam = chase.Transform.Position;
        float bank = terrain.SampleHeight(cam + new Vector3(ChaseCamera.BankReach, 0f, 0f));
        // Checks the setup: if the camera had moved away from the cliff, the height check below
        // would pass without proving anything.
        Assert.True(bank > 8f, $"the cliff lies beside the camera at {cam}");
        Assert.True(cam.Y >= bank + 1f, $"camera at {cam} stands in the cliff face whose top within reach is {bank:0.0}");
    }

    [Fact]
    public void ItKeepsAboveRisingGroundBehindTheTruck()
    {
        var (rig, chase, _) = Build();
        // A bank 9 m high behind the truck (drawn ground only; the truck drives on the flat road).
        var ground = new GameObject(rig.Engine, "Ground");
        // The ground runs from z = -80 to z = -2, 78 m deep, so it ends just behind the truck's
        // starting place and lies under the camera's usual spot.
        ground.Transform.Position = new Vector3(-50f, 0f, -80f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Size = new Vector3(100f, 9f, 78f);
        var heights = new float[8, 8];
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 8; x++) heights[z, x] = 1f;
        terrain.Heights = heights;
        terrain.HeightsChanged();
        rig.Settle();
        rig.Run(1f);
        var cam = chase.Transform.Position;
        Assert.True(cam.Y >= terrain.SampleHeight(cam) + 1f, $"camera at {cam} is under the ground at {terrain.SampleHeight(cam):0.0}");
    }

    [Fact]
    public void ItCutsToATruckThatWasSetDownFarAway()
    {
        var (rig, chase, _) = Build();
        rig.Settle();
        // The truck jumps 150 m and a single frame follows. Smoothed following would leave the
        // camera far behind, so a gap under 20 m means it cut across.
        rig.Truck.Transform.Position += new Vector3(0f, 0f, 150f);
        rig.Engine.RunFrame(TruckRig.Dt);
        Assert.True(Vector3.Distance(chase.Transform.Position, rig.Position) < 20f, "the camera flew after the truck instead of cutting");
    }

    [Fact]
    public void ItStaysOutOfATreeCrownThatHasNoCollider()
    {
        var (rig, chase, _) = Build();
        // X, Y and Z are the crown's centre and W its radius, as the distance check below uses
        // them. No collider is added, so a physics query can't find it.
        var crown = new Vector4(0.5f, 4.5f, -10f, 2.5f);
        chase.SoftObstacles = new[] { crown };
        rig.Settle();
        rig.Run(1f);
        var cam = chase.Transform.Position;
        float gap = Vector3.Distance(cam, new Vector3(crown.X, crown.Y, crown.Z));
        Assert.True(gap > crown.W, $"camera at {cam} is inside the crown");
        Assert.True(cam.Z > crown.Z, "the camera should have come in front of the crown, towards the truck");
    }
}
