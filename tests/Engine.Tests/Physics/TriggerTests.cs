/*
 * Steps small PhysicsFixture scenes and checks which enter and exit events trigger volumes raise.
 * EventRecorder components gather the colliders they are told of, and they are attached before the
 * first step so that no event is missed. Between steps a test moves, removes or simply leaves a
 * body, then compares the recorded lists with the colliders it expects. The scenes cover a
 * crossing, overlapping static shapes, removal while inside, and a body that falls asleep inside.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class TriggerTests
{
    public enum Mover { Dynamic, Kinematic }

    [Theory]
    [InlineData(Mover.Dynamic, false)]
    [InlineData(Mover.Dynamic, true)]
    [InlineData(Mover.Kinematic, false)]
    [InlineData(Mover.Kinematic, true)]
    public void A_body_passing_through_a_volume_gives_one_enter_and_one_exit_on_both_sides(Mover kind, bool colliderOnChild)
    {
        var f = new PhysicsFixture();
        var volume = f.Volume("Checkpoint", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 0.5f));
        var atVolume = volume.AddComponent<EventRecorder>();
        var switchedOff = volume.AddComponent<EventRecorder>();
        // It shares its object with atVolume, so its empty lists show that delivery is decided per
        // component and not per object.
        switchedOff.Enabled = false;

        var truck = new GameObject(f.Engine, "Truck");
        truck.Transform.Position = new Vector3(0f, 1f, -5f);
        var rb = truck.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = kind == Mover.Kinematic;
        // In the child case the collider sits on Cab while the Rigidbody stays on Truck, and both
        // objects are expected to hear the volume.
        var colliderObject = colliderOnChild ? truck.CreateChild("Cab", new Vector3(0f, 0.2f, 0f)) : truck;
        var collider = colliderObject.AddComponent<BoxCollider>();
        var atTruck = truck.AddComponent<EventRecorder>();
        var atCab = colliderOnChild ? colliderObject.AddComponent<EventRecorder>() : null;

        // 4 m/s for 2.5 s carries the truck from 5 m before the volume to 5 m past it.
        if (kind == Mover.Dynamic) rb.Velocity = new Vector3(0f, 0f, 4f);
        for (int i = 0; i < 150; i++)
        {
            // A kinematic body gets no velocity here; it is carried by its transform, one frame's
            // share of 4 m/s before each step.
            if (kind == Mover.Kinematic) truck.Transform.Position += new Vector3(0f, 0f, 4f * PhysicsFixture.Frame);
            f.Run(1);
        }

        // Without a real crossing the exit checks below would mean nothing; 4.5 leaves half a
        // metre of slack before the nominal 5.
        Assert.True(truck.Transform.Position.Z > 4.5f, $"the truck should have crossed, it is at {truck.Transform.Position}");
        // Comparing whole lists checks count and identity together: a second enter, or another
        // collider, fails.
        Assert.Equal(new Collider[] { collider }, atVolume.Enters);
        Assert.Equal(new Collider[] { collider }, atVolume.Exits);
        Assert.Empty(switchedOff.Enters);
        Assert.Empty(switchedOff.Exits);
        var volumeCollider = volume.GetComponent<Collider>()!;
        Assert.Equal(new[] { volumeCollider }, atTruck.Enters);
        Assert.Equal(new[] { volumeCollider }, atTruck.Exits);
        if (atCab != null)
        {
            Assert.Equal(new[] { volumeCollider }, atCab.Enters);
            Assert.Equal(new[] { volumeCollider }, atCab.Exits);
        }
    }

    [Fact]
    public void Static_colliders_never_report_each_other()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        // Water covers x from -2 to 2 and Zone from -1 to 3, so the two overlap for the whole run
        // without either having a Rigidbody.
        var volume = f.Volume("Water", new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f));
        var other = f.Volume("Zone", new Vector3(1f, 0f, 0f), new Vector3(4f, 2f, 4f));
        var wall = new GameObject(f.Engine, "Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 1f);
        var recorders = new[] { volume.AddComponent<EventRecorder>(), other.AddComponent<EventRecorder>(), wall.AddComponent<EventRecorder>() };

        f.Run(30);

        foreach (var r in recorders)
        {
            Assert.Empty(r.Enters);
            Assert.Empty(r.Exits);
            Assert.Empty(r.Collisions);
        }
    }

    public enum Removal { Deactivated, Destroyed, DestroyedByTheVolume }

    [Theory]
    [InlineData(Removal.Deactivated)]
    [InlineData(Removal.Destroyed)]
    [InlineData(Removal.DestroyedByTheVolume)]
    public void A_body_removed_inside_a_volume_gives_the_volume_an_exit(Removal how)
    {
        var f = new PhysicsFixture();
        var volume = f.Volume("Water", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var atVolume = volume.AddComponent<EventRecorder>();
        var box = f.Box("Cargo", new Vector3(0f, 1f, 0f), gravity: false);
        var boxCollider = box.GetComponent<Collider>()!;
        var atBox = box.AddComponent<EventRecorder>();
        // The handler runs while the step is still handing out events, so the box vanishes halfway
        // through the report of its own pair.
        if (how == Removal.DestroyedByTheVolume) atVolume.OnEnter = other => f.Engine.Destroy(other.GameObject);

        f.Run(2);
        Assert.Equal(new[] { boxCollider }, atVolume.Enters);
        // The volume's handler removes the box before the box hears of the volume.
        Assert.Equal(how == Removal.DestroyedByTheVolume ? 0 : 1, atBox.Enters.Count);

        if (how == Removal.Deactivated) box.SetActive(false);
        if (how == Removal.Destroyed) f.Engine.Destroy(box);
        // The removal happened between steps, or inside the first ones, so further steps give the
        // volume time to hear the exit.
        f.Run(3);

        Assert.Equal(new[] { boxCollider }, atVolume.Exits);
        // A deactivated or destroyed box hears nothing about leaving; just the surviving side is
        // told.
        Assert.Empty(atBox.Exits);
        Assert.Single(atVolume.Enters);
    }

    [Fact]
    public void A_body_at_rest_inside_a_volume_stays_inside_while_it_sleeps()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        var stand = f.Volume("Stand", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var atStand = stand.AddComponent<EventRecorder>();
        var cargo = f.Box("Cargo", new Vector3(0f, 1.5f, 0f));

        f.RunSeconds(4f);

        // Checked first, because an empty exit list proves nothing about sleeping bodies unless
        // the cargo really sleeps.
        Assert.True(cargo.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Single(atStand.Enters);
        Assert.Empty(atStand.Exits);
    }
}
