/*
 * Checks that trigger events are counted per body and not per collider, by driving a truck of
 * three boxes through one volume whose EventRecorder collects what it receives.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class CompoundTriggerTests
{
    [Fact]
    public void A_body_of_several_colliders_enters_and_leaves_a_volume_once()
    {
        var f = new PhysicsFixture();
        var volume = f.Volume("Stand", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 2f));
        var atVolume = volume.AddComponent<EventRecorder>();
        var truck = new GameObject(f.Engine, "Truck");
        truck.Transform.Position = new Vector3(0f, 1f, -8f);
        var rb = truck.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // A cab, a bed and a rail, one behind the other: each reaches the volume at a different moment.
        foreach (var z in new[] { 2f, 0f, -2f })
        {
            var c = truck.AddComponent<BoxCollider>();
            c.Size = new Vector3(2f, 1f, 1.8f);
            c.Center = new Vector3(0f, 0f, z);
        }
        // 4 m/s for 4.5 s takes the truck from z = -8 to 10, its tail well past the volume's end
        // at 1. The boxes are 0.2 m apart and the volume is 2 m deep, so contact never breaks
        // midway.
        rb.Velocity = new Vector3(0f, 0f, 4f);
        f.RunSeconds(4.5f);

        Assert.True(truck.Transform.Position.Z > 8f, $"the truck should have crossed, it is at {truck.Transform.Position}");
        Assert.Single(atVolume.Enters);
        Assert.Single(atVolume.Exits);
    }
}
