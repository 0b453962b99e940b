/*
 * Checks how rigidbodies move from step to step: kinematic bodies, drag, forces, turning, sleep
 * and positions set by code. A test builds its own PhysicsFixture, makes bodies with Box, advances
 * the world with Run (a count of steps) or RunSeconds, then reads Transform and Rigidbody, so
 * nothing carries over between tests. Expected values are worked out by hand for steps of
 * PhysicsFixture.Frame, 1/60 s, and for a default box of 1 m and 1 kg; they must change along with
 * those.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void A_kinematic_body_holds_its_place_under_gravity()
    {
        var f = new PhysicsFixture();
        var lift = f.Box("Lift", new Vector3(1f, 3f, 2f), kinematic: true);

        f.RunSeconds(2f);

        // The comparison is exact, without a tolerance: gravity must add nothing at all to a
        // kinematic body, not even rounding drift.
        Assert.Equal(new Vector3(1f, 3f, 2f), lift.Transform.Position);
        Assert.Equal(Vector3.Zero, lift.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void Setting_a_falling_body_kinematic_freezes_it_where_it_is()
    {
        var f = new PhysicsFixture();
        var truck = f.Box("Truck", new Vector3(0f, 20f, 0f));
        var rb = truck.GetComponent<Rigidbody>()!;
        f.RunSeconds(0.5f);
        // Half a second of free fall gives about -5 m/s, so the body is clearly moving when it is
        // frozen; without this check the freeze could pass on a body that never fell.
        Assert.True(rb.Velocity.Y < -3f);

        rb.IsKinematic = true;
        // Read after the switch but before the next step, so movement in that step would already
        // break the exact comparison below.
        var held = truck.Transform.Position;
        f.RunSeconds(1f);

        Assert.Equal(held, truck.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        f.RunSeconds(0.25f);
        // From rest, 0.25 s of fall covers about 0.3 m; 0.1 m leaves room for the step size.
        Assert.True(truck.Transform.Position.Y < held.Y - 0.1f, "released, it falls again from rest");
    }

    [Theory]
    [InlineData(100000f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Drag_scales_the_velocity_by_one_over_one_plus_drag_dt_each_step(float drag)
    {
        var f = new PhysicsFixture();
        var box = f.Box("Cargo", Vector3.Zero, gravity: false);
        var rb = box.GetComponent<Rigidbody>()!;
        // Gravity is off, so drag is the sole influence on the speed, and the same value on both
        // settings lets one factor check the linear and the angular rule.
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 2f, 0f);

        f.Run(60);

        // For a drag of 3 the factor is (1 / 1.05)^60 ≈ 0.054, so 10 m/s falls to about 0.54 m/s;
        // for 0 it is 1 and the speed stays.
        float factor = MathF.Pow(1f / (1f + drag * PhysicsFixture.Frame), 60);
        // At a drag of 100000 the factor underflows to 0 in a float, and the relative part of the
        // tolerance with it; the added 1e-6 keeps a margin there.
        Assert.Equal(10f * factor, rb.Velocity.X, 10f * factor * 1e-4f + 1e-6f);
        Assert.Equal(2f * factor, rb.AngularVelocity.Y, 2f * factor * 1e-4f + 1e-6f);
        if (drag >= 100000f) Assert.True(box.Transform.Position.X < 0.01f, "a huge drag holds a body practically still");
        if (drag == 0.05f) Assert.True(rb.Velocity.X > 9.5f, "a light drag barely slows a body");
    }

    [Fact]
    public void A_huge_drag_holds_a_body_practically_still_under_gravity()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Cargo", new Vector3(0f, 5f, 0f));
        box.GetComponent<Rigidbody>()!.Drag = 100000f;

        f.RunSeconds(2f);

        // Drag has to damp the speed gravity adds within the same step. Undamped, that share is
        // about 10 / 60 ≈ 0.17 m/s, which over 2 s would sink the box some 0.33 m.
        Assert.True(5f - box.Transform.Position.Y < 0.001f, $"it sank to {box.Transform.Position.Y}");
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_resting_box_aside_not_into_the_ground()
    {
        var f = new PhysicsFixture();
        f.MeshGround();
        var pusher = f.Box("Pusher", new Vector3(-3f, 0.5f, 0f), size: 1f, kinematic: true);
        var cargo = f.Box("Cargo", new Vector3(0f, 0.5f, 0f), mass: 50f);
        f.RunSeconds(2f);
        // A sleeping cargo is the harder case: the pusher must wake it, as nothing else in the
        // test touches it.
        Assert.True(cargo.GetComponent<Rigidbody>()!.IsSleeping, "the cargo should be at rest before the push");

        // 2 m/s for 3 s: the pusher ends 3 m past where the cargo stood.
        for (int i = 0; i < 180; i++)
        {
            // Moved by 1/30 m before each step, so the pusher closes in gradually; a single jump
            // of 6 m would skip over the cargo instead of pushing it.
            pusher.Transform.Position += new Vector3(2f * PhysicsFixture.Frame, 0f, 0f);
            f.Run(1);
        }
        f.RunSeconds(1f);

        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        // The ray comes down on the pusher's end position: its top is at 1 m, so from 5 m the
        // distance is 4. This proves that the collider followed the Transform and that the cargo
        // is not lying on top.
        Assert.True(f.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(pusher.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(4f, hit.Distance, 2);
        var p = cargo.Transform.Position;
        // The pusher's front face ends at 3.5 m, which puts the centre of a cargo flush against it
        // near 4 m; 3.4 is a loose lower bound.
        Assert.True(p.X > 3.4f, $"the cargo should have been pushed ahead, it is at {p}");
        Assert.True(p.Y > 0.4f && p.Y < 0.6f, $"the cargo should still stand on the ground, it is at {p}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.25f)]        // 30 N on 2 kg for 1/60 s
    [InlineData(ForceMode.Acceleration, 0.5f)]  // 30 m/s² for 1/60 s
    [InlineData(ForceMode.Impulse, 15f)]        // 30 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 30f)]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float expected)
    {
        var f = new PhysicsFixture();
        var box = f.Box("Cargo", Vector3.Zero, mass: 2f, gravity: false);
        var rb = box.GetComponent<Rigidbody>()!;
        f.Run(1);

        rb.AddForce(new Vector3(30f, 0f, 0f), mode);
        // Impulse and VelocityChange alter the velocity inside the call. Force and Acceleration
        // wait for the next step, so the velocity still reads 0 here.
        bool atOnce = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        Assert.Equal(atOnce ? expected : 0f, rb.Velocity.X, 4);
        f.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A further step without a new push must change nothing: a force that stayed queued would
        // take Force from 0.25 to 0.5 m/s.
        f.Run(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(false, ForceMode.Impulse)]
    [InlineData(true, ForceMode.Impulse)]
    [InlineData(false, ForceMode.Force)]
    [InlineData(true, ForceMode.Force)]
    public void A_push_off_the_centre_turns_the_body_unless_rotation_is_frozen(bool frozen, ForceMode mode)
    {
        var f = new PhysicsFixture();
        var box = f.Box("Cargo", Vector3.Zero, gravity: false);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.FreezeRotation = frozen;
        // Angular drag would eat into the spin during the 30 steps and spoil the comparison with
        // -18.
        rb.AngularDrag = 0f;

        // 6 N·s at once, or 360 N over one step of 1/60 s.
        float push = mode == ForceMode.Impulse ? 6f : 6f / PhysicsFixture.Frame;
        // The body sits unrotated at the origin, 0.5 m from the point pushed. The cross product
        // (0.5, 0, 0) × (0, 0, 6) is (0, -3, 0), hence a turn about negative y.
        rb.AddForceAtPosition(new Vector3(0f, 0f, push), new Vector3(0.5f, 0f, 0f), mode);
        f.Run(30);

        // Freezing the rotation drops the turning part alone: 6 N·s on 1 kg gives 6 m/s in both
        // cases.
        Assert.Equal(6f, rb.Velocity.Z, 3);
        if (frozen)
        {
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
            Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
        }
        else
        {
            // A 1 m cube of 1 kg: I = 1/6 kg·m²; 6 N·s at 0.5 m turns it at -18 rad/s about y.
            Assert.Equal(-18f, rb.AngularVelocity.Y, 2);
            Assert.NotEqual(Quaternion.Identity, box.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_at_rest_sleeps_unless_told_never_to(bool neverSleep)
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        var truck = f.Box("Truck", new Vector3(0f, 0.5f, 0f), mass: 8000f);
        var rb = truck.GetComponent<Rigidbody>()!;
        rb.NeverSleep = neverSleep;

        f.RunSeconds(3f);

        Assert.Equal(!neverSleep, rb.IsSleeping);
        // The height is checked in both cases, so a body kept awake for 3 s must not sink or creep
        // upwards either.
        Assert.True(MathF.Abs(truck.Transform.Position.Y - 0.5f) < 0.05f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_jumps_there_and_keeps_its_velocity()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Cargo", Vector3.Zero, gravity: false);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0f, 0f, 3f);
        f.Run(10);

        // The jump must not be read as motion: 50 m within one step would amount to 3000 m/s.
        box.Transform.Position = new Vector3(50f, 0f, 0f);
        f.Run(1);

        Assert.Equal(50f, box.Transform.Position.X, 4);
        // The new position also set z back to 0, so just the one step after the jump counts: 3 /
        // 60 = 0.05 m.
        Assert.Equal(3f * PhysicsFixture.Frame, box.Transform.Position.Z, 4);
        Assert.Equal(3f, rb.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_on_a_child_object_moves_on_its_own_unless_its_parent_is_moved_by_code(bool parentMovedByCode)
    {
        var f = new PhysicsFixture();
        // The truck's top is at 6 m and the cargo's underside at 7.5 m, so they never touch and
        // contact cannot carry the cargo along.
        var truck = f.Box("Truck", new Vector3(0f, 5f, 0f), size: 2f, gravity: false);
        var truckBody = truck.GetComponent<Rigidbody>()!;
        var cargo = new GameObject(f.Engine, "Cargo", truck);
        cargo.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        cargo.AddComponent<Rigidbody>().UseGravity = false;
        cargo.AddComponent<BoxCollider>();
        f.Run(1);

        if (parentMovedByCode) truck.Transform.Position += new Vector3(10f, 0f, 0f);
        else truckBody.Velocity = new Vector3(10f, 0f, 0f);
        f.Run(30);

        // Driven away by physics, the truck leaves the cargo floating where it was; moved by code, it takes it along.
        var expected = parentMovedByCode ? new Vector3(10f, 8f, 0f) : new Vector3(0f, 8f, 0f);
        Assert.True(Vector3.Distance(expected, cargo.Transform.Position) < 1e-3f, $"the cargo is at {cargo.Transform.Position}");
        // By physics the truck covers 10 m/s × 0.5 s = 5 m; by code it has jumped the full 10 m.
        Assert.Equal(parentMovedByCode ? 10f : 5f, truck.Transform.Position.X, 3);
    }
}
