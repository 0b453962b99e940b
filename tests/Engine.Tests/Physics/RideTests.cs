using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>
/// A body riding on another: held where it sat, its mass borne by the carrier, no contacts with it, still seen by
/// trigger volumes, and free again when let go or when its place on the carrier no longer holds.
/// </summary>
public sealed class RideTests
{
    private sealed class Rig
    {
        public readonly PhysicsFixture F = new();
        public readonly GameObject Cart;
        public readonly Rigidbody CartBody;
        public readonly GameObject Load;
        public readonly Rigidbody LoadBody;
        public readonly EventRecorder LoadEvents;

        // A frictionless cart on frictionless ground with a frictionless box on it: loose, the box stays behind
        // whatever the cart does, so only the ride can take it along.
        public Rig()
        {
            F.BoxGround(size: 200f, friction: 0f);
            Cart = F.Cart(length: 4f);
            CartBody = Cart.GetComponent<Rigidbody>()!;
            Load = F.Box("Load", new Vector3(0f, 1.5f, 0f), mass: 100f);
            Load.GetComponent<Collider>()!.Friction = 0f;
            LoadBody = Load.GetComponent<Rigidbody>()!;
            LoadEvents = Load.AddComponent<EventRecorder>();
            F.RunSeconds(1f);
        }

        public Vector3 Offset => Load.Transform.Position - Cart.Transform.Position;
    }

    [Fact]
    public void A_riding_box_goes_where_its_carrier_goes_and_its_mass_bears_on_it()
    {
        var r = new Rig();
        var before = r.Offset;
        r.LoadBody.RideOn(r.CartBody);
        Assert.Same(r.CartBody, r.LoadBody.Carrier);
        int touches = r.LoadEvents.Collisions.Count;

        r.CartBody.Velocity = new Vector3(5f, 0f, 0f);
        r.F.RunSeconds(1f);

        Assert.True(Vector3.Distance(before, r.Offset) < 0.02f, $"the load moved on the cart: {before} to {r.Offset}");
        // 5 m/s given to 1000 kg is shared with the 100 kg it carries.
        Assert.InRange(r.CartBody.Velocity.X, 4.4f, 4.7f);
        Assert.InRange(r.LoadBody.Velocity.X, 4.4f, 4.7f);
        Assert.Equal(touches, r.LoadEvents.Collisions.Count);

        // Let go, the frictionless box keeps its speed while the cart turns back: it slides off and lands.
        r.LoadBody.StopRiding();
        Assert.Null(r.LoadBody.Carrier);
        r.CartBody.Velocity = new Vector3(-5f, 0f, 0f);
        r.F.RunSeconds(1.5f);
        Assert.True(r.Offset.X > 4f, $"the load should have been left behind, offset {r.Offset}");
        Assert.InRange(r.Load.Transform.Position.Y, 0.4f, 0.6f);
    }

    public enum Ending { CarrierDestroyed, LoadMovedByCode, LoadMadeKinematic }

    [Theory]
    [InlineData(Ending.CarrierDestroyed)]
    [InlineData(Ending.LoadMovedByCode)]
    [InlineData(Ending.LoadMadeKinematic)]
    public void The_ride_ends_when_its_place_on_the_carrier_no_longer_holds(Ending ending)
    {
        var r = new Rig();
        r.LoadBody.RideOn(r.CartBody);
        r.F.Run(5);

        switch (ending)
        {
            case Ending.CarrierDestroyed: r.F.Engine.Destroy(r.Cart); break;
            case Ending.LoadMovedByCode: r.LoadBody.Position = new Vector3(10f, 3f, 0f); break;
            case Ending.LoadMadeKinematic: r.LoadBody.IsKinematic = true; break;
        }
        r.F.RunSeconds(2f);

        Assert.Null(r.LoadBody.Carrier);
        if (ending != Ending.LoadMadeKinematic)
        {
            // Loose again: it fell onto the ground and rests there.
            Assert.InRange(r.Load.Transform.Position.Y, 0.4f, 0.6f);
        }
    }

    [Fact]
    public void A_trigger_volume_sees_a_riding_body_pass()
    {
        var r = new Rig();
        var gate = r.F.Volume("Gate", new Vector3(8f, 1.5f, 0f), new Vector3(1f, 1f, 6f));
        var seen = gate.AddComponent<EventRecorder>();
        r.LoadBody.RideOn(r.CartBody);

        r.CartBody.Velocity = new Vector3(6f, 0f, 0f);
        r.F.RunSeconds(3f);

        Assert.Contains(r.Load.GetComponent<Collider>()!, seen.Enters);
        Assert.Contains(r.Load.GetComponent<Collider>()!, seen.Exits);
    }

    [Fact]
    public void With_nothing_touching_a_riding_load_holds_its_place_through_hard_driving()
    {
        // A truck-like carrier in the air, so no contact anywhere: only the joint holds the load's weight up, while
        // the carrier speeds up, turns and rolls.
        var f = new PhysicsFixture();
        var cart = new GameObject(f.Engine, "Cart");
        cart.Transform.Position = new Vector3(0f, 20f, 0f);
        var cartBody = cart.AddComponent<Rigidbody>();
        cartBody.Mass = 8000f;
        cartBody.UseGravity = false;
        cart.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 1f, 8f);
        var load = f.Box("Load", new Vector3(0.6f, 21.01f, 2f), mass: 250f);
        var loadBody = load.GetComponent<Rigidbody>()!;
        f.Run(1);
        loadBody.RideOn(cartBody);
        var seat = cart.Transform.InverseTransformPoint(load.Transform.Position);

        float worst = 0f;
        for (int i = 0; i < 180; i++)
        {
            cartBody.AddForce(new Vector3(0f, 0f, 8000f * 6f));
            cartBody.AddTorque(new Vector3(0f, 8000f * 4f, i < 90 ? 3000f : -3000f));
            f.Run(1);
            worst = MathF.Max(worst, Vector3.Distance(seat, cart.Transform.InverseTransformPoint(load.Transform.Position)));
        }

        Assert.Same(cartBody, loadBody.Carrier);
        Assert.True(worst < 0.01f, $"the load moved {worst * 1000f:F1} mm on its carrier");
    }
}
