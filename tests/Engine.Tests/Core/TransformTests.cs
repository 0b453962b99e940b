/*
 * Checks the maths of transforms: the order in which Euler angles turn an object, how angles are
 * read back from a rotation, and how world and local poses relate through parents. At rest,
 * forward is +Z, up is +Y and right is +X, and a yaw of +90 turns forward to +X; the expected
 * vectors all build on this. Positions and directions are compared through AssertNear, which
 * allows for float rounding. The last test covers the order of children and the lookups among
 * them.
 */
using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

public class TransformTests
{
    // Euler degrees (x, y, z) and where the object's forward, up and right axes end up.
    // Roll about z is applied first, then pitch about x, then yaw about y.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        { new(0, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
        { new(0, 0, 90), Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },
        // roll then pitch: right goes up, then is pitched forward
        { new(90, 0, 90), -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ },
        // pitch then yaw: nose down 30 degrees, turned to the right
        { new(30, 90, 0), new(MathF.Sqrt(3) / 2, -0.5f, 0), new(0.5f, MathF.Sqrt(3) / 2, 0), -Vector3.UnitZ },
        // roll then yaw: right goes up, forward turns right
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Euler_angles_rotate_roll_then_pitch_then_yaw(Vector3 euler, Vector3 forward, Vector3 up, Vector3 right)
    {
        var go = new GameObject(TestEngine.New(), "t");
        // The object has no parent, so its world angles are its local ones. All three axes are
        // checked because a wrong order of turns can still leave one of them in the right place.
        go.Transform.EulerAngles = euler;
        AssertNear(forward, go.Transform.Forward);
        AssertNear(up, go.Transform.Up);
        AssertNear(right, go.Transform.Right);
    }

    // Set, then read back: the same angles brought into [0, 360).
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(0, -0.0001, 0, 0, 359.9999, 0)]
    [InlineData(0, 359.99, 0, 0, 359.99, 0)]
    [InlineData(45, 180, 0, 45, 180, 0)]
    [InlineData(89, 120, 40, 89, 120, 40)]
    [InlineData(-89.5, 10, 20, 270.5, 10, 20)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    public void Euler_angles_read_back_as_set_in_the_0_to_360_range(float x, float y, float z, float ex, float ey, float ez)
    {
        var go = new GameObject(TestEngine.New(), "t");
        // No row pitches past straight up or down, because such a rotation has a second set of
        // angles: (100, 0, 0) is the same turn as (80, 180, 180), and could not be expected to
        // read back as it was set.
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = go.Transform.LocalEulerAngles;
        Assert.Equal(ex, back.X, 0.01f);
        // The tolerance does not wrap around, so for the row with a yaw of -0.0001 a reading of 0
        // would fail against 359.9999.
        Assert.Equal(ey, back.Y, 0.01f);
        Assert.Equal(ez, back.Z, 0.01f);
    }

    [Fact]
    public void Any_rotation_reads_back_in_range_and_rebuilds_the_same_rotation()
    {
        // The fixed seed makes a failing rotation come up again on the next run.
        var rng = new Random(1234);
        var pitches = new float[] { 89.9f, 89.99f, 90f, -90f, 270.05f, 90.2f };
        for (int i = 0; i < 4000; i++)
        {
            // The first 300 rounds go through the six listed pitches, 50 times each. At or near
            // straight up and down, yaw and roll turn about almost the same axis, which is the
            // hardest case for reading angles back. Later rounds draw the pitch from -360 to 360.
            float pitch = i < pitches.Length * 50 ? pitches[i % pitches.Length] : rng.NextSingle() * 720 - 360;
            var q = MathUtil.FromEuler(pitch, rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360);
            var e = MathUtil.ToEuler(q);
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.99999f);
            // The angles themselves may differ from those put in, so the check rebuilds a rotation
            // from them and compares the two rotations.
            var again = MathUtil.FromEuler(e);
            // The same rotation (q and -q are one rotation), within a hundredth of a degree.
            var d = Quaternion.Conjugate(q) * again;
            // The arctangent stays precise for tiny angles, where an arccosine of a W close to 1
            // would lose them in rounding. The absolute W picks the shorter way round.
            double angle = 2 * Math.Atan2(Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z), Math.Abs((double)d.W)) * 180 / Math.PI;
            Assert.True(angle < 0.01f, $"Euler {pitch}: read {e}, off by {angle} degrees");
        }
    }

    [Fact]
    public void World_pose_follows_the_parent_and_can_be_set_through_it()
    {
        var engine = TestEngine.New();
        var truck = new GameObject(engine, "truck");
        truck.Transform.Position = new Vector3(10, 0, 0);
        truck.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The truck's yaw turns local +Z to world +X, so (0, 1, 2) lands at (10 + 2, 1, 0).
        var cargo = truck.CreateChild("cargo", new Vector3(0, 1, 2));

        AssertNear(new Vector3(12, 1, 0), cargo.Transform.Position);
        AssertNear(Vector3.UnitX, cargo.Transform.Forward);

        // This is 3 towards world -Z from the truck, and the truck's local +X points that way,
        // hence local (3, 0, 0).
        cargo.Transform.Position = new Vector3(10, 0, -3);
        AssertNear(new Vector3(3, 0, 0), cargo.Transform.LocalPosition);

        // Facing straight ahead in the world under a parent turned by 90 takes a local yaw of -90,
        // which reads back as 270.
        cargo.Transform.EulerAngles = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 270, 0), cargo.Transform.LocalEulerAngles);

        // cargo keeps its local (3, 0, 0), so it moves along with the truck to (0, 0, -3).
        truck.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, -3), cargo.Transform.Position);
    }

    [Fact]
    public void Moving_an_object_to_another_parent_keeps_its_world_pose_or_its_local_pose()
    {
        var engine = TestEngine.New();
        var a = new GameObject(engine, "a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject(engine, "b");
        b.Transform.Position = new Vector3(0, 0, 7);
        b.Transform.EulerAngles = new Vector3(0, 180, 0);
        var box = a.CreateChild("box", new Vector3(1, 0, 0));

        // The world position stays (6, 0, 0). Seen from b that is an offset of (6, 0, -7), which
        // b's half turn makes (-6, 0, 7) locally.
        box.SetParent(b);
        AssertNear(new Vector3(6, 0, 0), box.Transform.Position);
        AssertNear(Vector3.UnitZ, box.Transform.Forward);

        AssertNear(new Vector3(-6, 0, 7), box.Transform.LocalPosition);

        // Now the local pose is what stays: (-6, 0, 7) under a at (5, 0, 0) gives (-1, 0, 7), and
        // the local half turn now shows as facing -Z.
        box.SetParent(a, keepWorldPose: false);
        AssertNear(new Vector3(-1, 0, 7), box.Transform.Position);
        AssertNear(-Vector3.UnitZ, box.Transform.Forward);
        Assert.Same(a, box.Parent);
        Assert.Equal(0, b.ChildCount);
    }

    [Fact]
    public void A_grandchild_follows_when_its_parent_is_moved_to_a_parent_that_changed_less_often()
    {
        var engine = TestEngine.New();
        var busy = new GameObject(engine, "busy");
        busy.Transform.Position = new Vector3(1, 0, 0);
        // The second move leaves busy changed twice and calm only once.
        busy.Transform.Position = new Vector3(10, 0, 0);
        var calm = new GameObject(engine, "calm");
        calm.Transform.Position = new Vector3(-10, 0, 0);
        var holder = busy.CreateChild("holder");
        var cargo = holder.CreateChild("cargo", new Vector3(0, 1, 0));
        // This read matters: it has cargo's world pose worked out once under busy, so a stale
        // result would show up after the move as x = 10.
        AssertNear(new Vector3(10, 1, 0), cargo.Transform.Position);

        // holder sits at its parent's origin and keeps that local pose, so it jumps to calm, and
        // cargo must follow although nothing was set on cargo itself.
        holder.SetParent(calm, keepWorldPose: false);

        AssertNear(new Vector3(-10, 1, 0), cargo.Transform.Position);
        AssertNear(new Vector3(-10, 1, 0), holder.Transform.TransformPoint(new Vector3(0, 1, 0)));
    }

    [Fact]
    public void Children_keep_their_order_and_are_reached_by_index_and_name()
    {
        var engine = TestEngine.New();
        var root = new GameObject(engine, "levels");
        for (int i = 1; i <= 3; i++) root.CreateChild("level" + i);
        var deep = root.GetChild(2).CreateChild("stand");

        Assert.Equal("level2", root.GetChild(1).Name);
        Assert.Equal("level3", root.Transform.GetChild(2).GameObject.Name);
        Assert.Same(root, root.GetChild(0).Parent);
        Assert.Same(deep, root.FindDescendant("stand"));
        // deep is a descendant of root, so the move would close the tree into a loop and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    /// <summary>
    /// Compares by straight-line distance, not per component, with a limit of a thousandth of a
    /// unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
