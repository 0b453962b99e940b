using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class TriggerTagTests
{
    /// <summary>
    /// A moving volume that only reports tagged objects: a kinematic body tagged "trafic" with an untagged child collider
    /// enters once (through whichever collider is first, as without tags) and leaves once; an untagged dynamic box and
    /// a static box on its way are never reported.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_with_tags_reports_only_bodies_carrying_one(bool tagged)
    {
        var f = new PhysicsFixture();
        var guard = f.Volume("Guard", new Vector3(0f, 1f, -8f), new Vector3(2f, 2f, 2f));
        var rb = guard.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        if (tagged) guard.GetComponent<BoxCollider>()!.TriggerTags = ["trafic", "stopz"];
        var heard = guard.AddComponent<EventRecorder>();

        var car = new GameObject(f.Engine, "Car") { Tag = "trafic" };
        car.Transform.Position = new Vector3(0f, 1f, -3f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var carBox = car.AddComponent<BoxCollider>();
        // The untagged roof rack reaches out ahead: it may be what enters first.
        var rack = car.CreateChild("Rack").AddComponent<BoxCollider>();
        rack.Size = new Vector3(1f, 0.2f, 3f);

        var crate = new GameObject(f.Engine, "Crate");
        crate.Transform.Position = new Vector3(0f, 1f, 1f);
        crate.AddComponent<Rigidbody>().UseGravity = false;
        crate.AddComponent<BoxCollider>();
        var wall = new GameObject(f.Engine, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 5f);
        wall.AddComponent<BoxCollider>();

        // The guard sweeps along +z over the car, the crate and the wall in turn.
        for (int i = 0; i < 255; i++)
        {
            guard.Transform.Position += new Vector3(0f, 0f, 4f * PhysicsFixture.Frame);
            f.Run(1);
        }

        var carColliders = new Collider[] { carBox, rack };
        if (tagged)
        {
            Assert.Single(heard.Enters);
            Assert.Contains(heard.Enters[0], carColliders);
            Assert.Single(heard.Exits);
        }
        else
        {
            // Untagged, the same volume also hears the crate and the wall.
            Assert.Equal(3, heard.Enters.Count);
            Assert.Equal(3, heard.Exits.Count);
        }
    }
}
