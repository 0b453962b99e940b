using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>
/// Objects switched off and on again (a stand's cargo, the markers of the next leg) keep their physics bodies aside
/// instead of making new ones, and bodies can be built ahead for objects that are still off. Whatever was kept comes
/// back exactly as a new body would: where its object now is, at rest, with the collider's current settings, and
/// touching nothing while it is away.
/// </summary>
public sealed class ParkedBodyTests
{
    public enum Start { UsedThenSwitchedOff, PreparedWhileOff }

    private sealed class Cart
    {
        public readonly PhysicsFixture F = new();
        public readonly GameObject Root;
        public readonly Rigidbody Body;
        public readonly GameObject Load;
        public readonly Rigidbody LoadBody;

        // A heavy cart on flat ground with a small box as its child, sitting on its deck.
        public Cart(Start start)
        {
            F.BoxGround(size: 400f);
            Root = new GameObject(F.Engine, "Cart");
            Root.Transform.Position = new Vector3(0f, 0.5f, 0f);
            Body = Root.AddComponent<Rigidbody>();
            Body.Mass = 2000f;
            Body.FreezeRotation = true;
            Root.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            Load = Root.CreateChild("Load", new Vector3(0.5f, 1f, -0.5f));
            LoadBody = Load.AddComponent<Rigidbody>();
            LoadBody.Mass = 50f;
            Load.AddComponent<BoxCollider>().Size = new Vector3(1f);
            if (start == Start.PreparedWhileOff)
            {
                Load.SetActive(false);
                F.Physics.Prepare(Load);
                F.RunSeconds(0.5f);
            }
            else
            {
                F.RunSeconds(0.5f);
                // Thrown about, then switched off in the middle of it.
                LoadBody.Velocity = new Vector3(3f, 4f, -2f);
                LoadBody.AngularVelocity = new Vector3(1f, 2f, 3f);
                F.Run(3);
                Load.SetActive(false);
                F.Run(1);
            }
        }
    }

    [Theory]
    [InlineData(Start.UsedThenSwitchedOff)]
    [InlineData(Start.PreparedWhileOff)]
    public void A_kept_body_comes_back_where_its_object_now_is_at_rest(Start start)
    {
        var c = new Cart(start);
        int bodiesWhileOff = c.F.Physics.BodyCount;

        // The cart moves on and turns while the load is off; the load's place on it stays the same.
        c.Root.Transform.Position = new Vector3(30f, 0.5f, 12f);
        c.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        c.Load.Transform.LocalPosition = new Vector3(0.5f, 1f, -0.5f);
        c.Load.Transform.LocalRotation = Quaternion.Identity;
        c.F.Run(2);
        var expected = c.Load.Transform.Position;

        c.Load.SetActive(true);
        Assert.Equal(Vector3.Zero, c.LoadBody.Velocity);
        Assert.Equal(bodiesWhileOff + 1, c.F.Physics.BodyCount);
        Assert.Equal(Vector3.Zero, c.LoadBody.AngularVelocity);
        Assert.True(Vector3.Distance(expected, c.LoadBody.WorldCenterOfMass) < 1e-3f, $"{c.LoadBody.WorldCenterOfMass} instead of {expected}");

        // It sits on the deck as a box put there would: no fall, no slide, no spin.
        c.F.RunSeconds(1f);
        Assert.True(Vector3.Distance(expected, c.Load.Transform.Position) < 0.05f, $"the load moved from {expected} to {c.Load.Transform.Position}");
        Assert.True(c.LoadBody.Velocity.Length() < 0.05f, $"the load still moves at {c.LoadBody.Velocity}");
    }

    [Fact]
    public void A_kept_body_touches_nothing_while_it_is_away()
    {
        var c = new Cart(Start.UsedThenSwitchedOff);
        var events = c.Root.AddComponent<EventRecorder>();
        // A box dropped where the load was lands on the deck, not on a load that is not there.
        var box = c.F.Box("Dropped", c.Load.Transform.Position + new Vector3(0f, 2f, 0f), mass: 10f);
        c.F.RunSeconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 1.4f, 1.6f);
        Assert.DoesNotContain(events.Collisions, e => e.Collider == c.Load.GetComponent<Collider>());
        Assert.False(c.F.Physics.Raycast(new Vector3(0f, -99_990f, 0f), -Vector3.UnitY, 50f, out _), "something is hit far below the level");
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_is_hit_again_with_the_settings_it_has_now()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        var wall = new GameObject(f.Engine, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        f.Run(1);
        var from = new Vector3(0f, 10f, 0f);
        float Down() => f.Physics.Raycast(from, -Vector3.UnitY, 20f, out var hit) ? hit.Distance : float.NaN;
        Assert.Equal(8f, Down(), 3);

        wall.SetActive(false);
        f.Run(1);
        Assert.Equal(10f, Down(), 3);

        wall.SetActive(true);
        f.Run(1);
        Assert.Equal(8f, Down(), 3);

        // Made taller and moved while off, it comes back as it now is.
        wall.SetActive(false);
        f.Run(1);
        box.Size = new Vector3(2f, 4f, 2f);
        wall.Transform.Position = new Vector3(0f, 2f, 0f);
        wall.SetActive(true);
        f.Run(1);
        Assert.Equal(6f, Down(), 3);

        // Removed while off, it is gone for good.
        wall.SetActive(false);
        f.Run(1);
        int count = f.Physics.BodyCount;
        f.Engine.Destroy(wall);
        f.Run(2);
        Assert.Equal(count, f.Physics.BodyCount);
        Assert.Equal(10f, Down(), 3);
    }

    [Fact]
    public void Prepared_markers_are_hit_only_once_they_are_switched_on()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        var markers = new GameObject(f.Engine, "Markers");
        markers.SetActive(false);
        var post = markers.CreateChild("Post", new Vector3(0f, 1f, 0f));
        post.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var hidden = markers.CreateChild("Hidden", new Vector3(5f, 1f, 0f));
        hidden.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        hidden.SetActive(false);
        f.Physics.Prepare(markers);
        f.Run(1);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(10f, hit.Distance, 3);

        markers.SetActive(true);
        f.Run(1);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Same(post.GetComponent<Collider>(), hit.Collider);
        // A child that is itself off stays out until it is switched on.
        Assert.True(f.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, 20f, out hit));
        Assert.Equal(10f, hit.Distance, 3);
        hidden.SetActive(true);
        f.Run(1);
        Assert.True(f.Physics.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, 20f, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }
}
