/*
 * Checks the extents of the collider shapes and what happens to colliders that cannot be used. Bad
 * input is met in two ways: a setting out of range throws at the assignment and keeps the old
 * value, while geometry that cannot be built is reported in the engine's log, read here after one
 * step, and the collider takes no part in casts.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    public enum Shape { Box, ScaledBox, Sphere, Capsule, ShortCapsule, Hull }

    [Theory]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.ScaledBox, 1f)]     // a 1 m box on an object scaled 2×
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.Capsule, 1f)]       // 2 m tall, standing on a cap
    [InlineData(Shape.ShortCapsule, 0.4f)] // shorter than its width: a ball of radius 0.4
    [InlineData(Shape.Hull, 0.5f)]        // the corners of a 1 m cube, and its centre
    public void Each_shape_comes_to_rest_at_its_own_height(Shape shape, float height)
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        var go = new GameObject(f.Engine, shape.ToString());
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        // Without this the capsule could topple off its cap and come to rest on its side, at the
        // height of its radius.
        rb.FreezeRotation = true;
        switch (shape)
        {
            case Shape.Box: go.AddComponent<BoxCollider>(); break;
            case Shape.ScaledBox:
                go.Transform.LocalScale = new Vector3(2f);
                go.AddComponent<BoxCollider>();
                break;
            case Shape.Sphere: go.AddComponent<SphereCollider>(); break;
            case Shape.Capsule: go.AddComponent<CapsuleCollider>(); break;
            case Shape.ShortCapsule:
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                // Two caps of radius 0.4 already need 0.8 m, so nothing is left for a straight
                // part: the body rests at 0.4 and not at half of 0.5.
                c.Height = 0.5f;
                break;
            case Shape.Hull:
                var points = new List<Vector3> { Vector3.Zero };
                // The three low bits of i pick the side on x, y and z: i = 5 (binary 101) gives
                // (0.5, -0.5, 0.5). The centre point added first lies inside and must not change
                // the hull.
                for (int i = 0; i < 8; i++) points.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                go.AddComponent<ConvexHullCollider>().Points = points.ToArray();
                break;
        }

        f.RunSeconds(3f);

        // The band allows more below than above, since a resting body may sink slightly into the
        // ground but should not hover.
        Assert.InRange(go.Transform.Position.Y, height - 0.03f, height + 0.01f);
    }

    public enum Fault { MeshUnderRigidbody, FlatHull, BadIndex }

    [Theory]
    [InlineData(Fault.MeshUnderRigidbody, "cannot move with a rigidbody")]
    [InlineData(Fault.FlatHull, "lie in one plane")]
    [InlineData(Fault.BadIndex, "outside the 3 vertices")]
    public void A_collider_that_cannot_be_built_is_left_out_with_an_error_naming_it(Fault fault, string message)
    {
        var f = new PhysicsFixture();
        var parent = new GameObject(f.Engine, "Truck");
        if (fault == Fault.MeshUnderRigidbody) parent.AddComponent<Rigidbody>().UseGravity = false;
        var part = parent.CreateChild("Part");
        var triangle = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) };
        Collider collider = fault switch
        {
            Fault.FlatHull => part.AddComponent<ConvexHullCollider>(),
            _ => part.AddComponent<MeshCollider>(),
        };
        // The fourth point also has y = 0, so the hull is a flat square without volume.
        if (collider is ConvexHullCollider hull) hull.Points = triangle.Append(new Vector3(1f, 0f, 1f)).ToArray();
        if (collider is MeshCollider mesh)
        {
            mesh.Vertices = triangle;
            // Three vertices allow the indices 0 to 2, so 3 is the first one outside.
            mesh.Triangles = fault == Fault.BadIndex ? new[] { 0, 1, 3 } : new[] { 0, 1, 2 };
        }

        f.Run(1);

        var error = Assert.Single(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'Truck/Part'", error.Text);
        Assert.Contains(message, error.Text);
        // The ray passes through the inside of the triangle (0.2 + 0.2 < 1), so it would hit had
        // the collider been built.
        Assert.False(f.Physics.Raycast(new Vector3(0.2f, 5f, 0.2f), -Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void Settings_out_of_range_are_refused_with_a_message()
    {
        var f = new PhysicsFixture();
        var go = new GameObject(f.Engine, "Cargo");
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();

        Assert.Contains("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f).Message);
        // NaN makes ordinary comparisons false, so a plain check for negative values would let it
        // through.
        Assert.Contains("Drag", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = float.NaN).Message);
        Assert.Contains("Size", Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1f, 0f, 1f)).Message);
        Assert.Contains("Restitution", Assert.Throws<ArgumentOutOfRangeException>(() => box.Restitution = 2f).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f)));
        // A refused assignment leaves the former value in place, here the defaults.
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(Vector3.One, box.Size);
    }
}
