/*
 * Checks what happens when bodies touch: coming to rest, collision events, friction, bodies made
 * of several colliders, and bouncing. The ground's surface is at y = 0, so a 1 m box or ball rests
 * with its centre near 0.5. Events are gathered by EventRecorder components added before the first
 * step, and the friction tests let the body settle before they set it sliding, so that the landing
 * does not disturb the measurement.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_box_dropped_on_triangle_mesh_ground_comes_to_rest_on_top()
    {
        var f = new PhysicsFixture();
        f.MeshGround();
        var box = f.Box("Cargo", new Vector3(0.3f, 3f, -0.2f), mass: 1000f);
        var rb = box.GetComponent<Rigidbody>()!;

        f.RunSeconds(4f);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(rb.IsSleeping, "it should have come to rest");
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.999f, "it should stand flat");
    }

    [Fact]
    public void Collision_enter_comes_once_per_new_touch_with_contact_points_on_both_sides()
    {
        var f = new PhysicsFixture();
        var ground = f.MeshGround();
        var atGround = ground.AddComponent<EventRecorder>();
        var box = f.Box("Cargo", new Vector3(0.3f, 1.75f, 0f));
        var atBox = box.AddComponent<EventRecorder>();

        f.RunSeconds(2f);

        // After landing the box lies there for over a second; a contact that merely lasts must not
        // raise further events.
        var hit = Assert.Single(atBox.Collisions);
        Assert.Same(ground.GetComponent<Collider>(), hit.Collider);
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            Assert.InRange(c.Point.Y, -0.05f, 0.05f);
            // The box is 1 m wide around x = 0.3, so its underside spans -0.2 to 0.8; 0.05 is
            // added on both sides.
            Assert.InRange(c.Point.X, -0.25f, 0.85f);
            Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"the box is pushed up, normal {c.Normal}");
        }
        // Falling 1.25 m before touching: about 5 m/s downwards, so the ground comes up at it.
        Assert.InRange(hit.RelativeVelocity.Y, 4.5f, 5.5f);

        var felt = Assert.Single(atGround.Collisions);
        Assert.Same(box.GetComponent<Collider>(), felt.Collider);
        // Each side sees the event from its own view: the normal points towards the receiver, up
        // for the box and down for the ground, and the relative velocity changes sign.
        Assert.True(Vector3.Dot(felt.Contacts[0].Normal, -Vector3.UnitY) > 0.99f);
        Assert.Equal(-hit.RelativeVelocity, felt.RelativeVelocity);

        // Lifted off and dropped again: a new touch.
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 4f, 0f);
        // At 4 m/s upwards the box is in the air for about 0.8 s, so it lands again well within
        // the 2 s, and exactly once.
        f.RunSeconds(2f);
        Assert.Equal(2, atBox.Collisions.Count);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.8f, 0.8f, true)]
    [InlineData(0f, 0.8f, true)]
    [InlineData(0.8f, 0f, true)]
    public void Two_touching_colliders_use_the_larger_friction(float boxFriction, float groundFriction, bool stops)
    {
        var f = new PhysicsFixture();
        // The mixed pairs tell the larger value from other rules: the smaller one or the product
        // of 0.8 and 0 would never stop the box, and an average of 0.4 would let it slide about 3
        // m, past the limit below.
        f.BoxGround(friction: groundFriction);
        var box = f.Box("Cargo", new Vector3(0f, 0.5f, 0f), mass: 10f);
        box.GetComponent<Collider>()!.Friction = boxFriction;
        var rb = box.GetComponent<Rigidbody>()!;
        f.RunSeconds(0.5f);

        rb.Velocity = new Vector3(5f, 0f, 0f);
        f.RunSeconds(2f);

        // μ = 0.8 stops 5 m/s within 0.64 s and 1.6 m; without friction the box keeps sliding.
        if (stops)
        {
            Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
            Assert.InRange(box.Transform.Position.X, 1.2f, 2.2f);
        }
        else Assert.True(rb.Velocity.X > 4.9f, $"it slowed to {rb.Velocity}");
    }

    [Fact]
    public void A_body_whose_colliders_differ_uses_each_colliders_own_friction()
    {
        var f = new PhysicsFixture();
        f.BoxGround(friction: 0f);
        var sled = new GameObject(f.Engine, "Sled");
        sled.Transform.Position = new Vector3(0f, 0.25f, 0f);
        var rb = sled.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        var runner = sled.AddComponent<BoxCollider>();
        runner.Size = new Vector3(1f, 0.5f, 1f);
        runner.Friction = 0f;
        // A grippy bumper high on the sled never touches the ground, so the sled still slides freely.
        var bumper = sled.CreateChild("Bumper", new Vector3(0f, 1f, 0f)).AddComponent<BoxCollider>();
        // The bumper's underside is 0.75 m above the ground. If its friction counted for the whole
        // body, 1 × 10 m/s² would stop the sled within the second.
        bumper.Friction = 1f;
        f.RunSeconds(0.5f);

        rb.Velocity = new Vector3(5f, 0f, 0f);
        f.RunSeconds(1f);

        Assert.True(rb.Velocity.X > 4.9f, $"it slowed to {rb.Velocity}");
    }

    [Fact]
    public void Colliders_on_children_make_one_body_that_covers_all_of_them()
    {
        var f = new PhysicsFixture();
        f.MeshGround();
        var truck = new GameObject(f.Engine, "Truck");
        truck.Transform.Position = new Vector3(0f, 2f, 0f);
        // The turn takes local +z to world +x, so the cab ends up around x = 2 and the bed around
        // x = -2, where the rays below look for them.
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var rb = truck.AddComponent<Rigidbody>();
        rb.Mass = 8000f;
        // Cab ahead, bed behind, a gap between them; turned a quarter about y, ahead is world -x.
        var cab = truck.CreateChild("Cab", new Vector3(0f, 0f, 2f)).AddComponent<BoxCollider>();
        cab.Size = new Vector3(2.5f, 1f, 1f);
        var bedObject = truck.CreateChild("Bed", new Vector3(0f, 0f, -2f));
        var bed = bedObject.AddComponent<BoxCollider>();
        bed.Size = new Vector3(2.5f, 1.5f, 2f);
        bed.Center = new Vector3(0f, 0.25f, 0f);

        // The casts come before the first step, while the truck is still at its starting height of
        // 2 m.
        Assert.True(f.Physics.Raycast(new Vector3(2f, 5f, 0f), -Vector3.UnitY, 10f, out var hitCab));
        Assert.Same(cab, hitCab.Collider);
        Assert.Same(rb, hitCab.Rigidbody);
        Assert.True(f.Physics.Raycast(new Vector3(-2f, 5f, 0f), -Vector3.UnitY, 10f, out var hitBed));
        Assert.Same(bed, hitBed.Collider);
        // The bed's centre is at 2 + 0.25 m and half its height is 0.75 m, so its top is at 3 m:
        // the collider's Center counts as well as the child's position.
        Assert.Equal(5f - 3f, hitBed.Distance, 3);
        Assert.True(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hitGap));
        Assert.IsType<MeshCollider>(hitGap.Collider);
        Assert.Equal(2, f.Physics.BodyCount); // the ground and the one truck body

        f.RunSeconds(4f);

        // Cab and bed both reach 0.5 m below the origin: the truck rests on both, level.
        Assert.InRange(truck.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(Vector3.Dot(truck.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.9f, true)]
    public void Restitution_makes_a_dropped_ball_bounce(float restitution, bool bounces)
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        var ball = new GameObject(f.Engine, "Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Restitution = restitution;

        // While the ball falls each frame sets a new low. Once it has come below 0.6, near its
        // contact height of 0.5, frames that are not a new low count towards the rebound, so the
        // starting height of 3 m is never taken for one.
        float lowest = float.MaxValue, highestAfter = 0f;
        for (int i = 0; i < 120; i++)
        {
            f.Run(1);
            float y = ball.Transform.Position.Y;
            if (y < lowest) lowest = y;
            else if (lowest < 0.6f) highestAfter = MathF.Max(highestAfter, y);
        }

        Assert.InRange(lowest, 0.4f, 0.55f);
        // Falling 2.5 m and keeping 0.9 of the speed returns 0.81 of the height, about 2 m above
        // contact. That peak comes after roughly 1.35 s, inside the 2 s watched, and 1.5 leaves a
        // wide margin.
        if (bounces) Assert.True(highestAfter > 1.5f, $"it rose back to {highestAfter}");
        else Assert.True(highestAfter < 0.6f, $"it rose back to {highestAfter}");
    }
}
