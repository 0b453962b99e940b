/*
 * Checks what ray and sphere casts report: the nearest hit, the trigger and ignore filters,
 * misses, refused input, and rays cast in a batch against the same rays cast singly. Many tests
 * share the layout built by Scene, a fresh one for each test. Most of them cast without running a
 * step first, so a cast must see colliders as soon as they are added, switched off or destroyed.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class CastTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the test data names a collider by this enum and
    /// Scene.ColliderOf turns it into the real one.
    /// </summary>
    public enum Target { Ground, Volume, Truck }

    /// <summary>
    /// Stacks three things with gaps between them: the volume from 5 down to 3 m, the truck from
    /// 2.5 to 0.5 m and the ground at 0. A ray falling from 10 m meets them at 5, 7.5 and 10 m. The
    /// truck is kinematic, so it stays there when steps are run.
    /// </summary>
    private sealed class Scene
    {
        public readonly PhysicsFixture F = new();
        public readonly GameObject Ground, Volume, Truck;

        public Scene()
        {
            Ground = F.MeshGround();
            Volume = F.Volume("Checkpoint", new Vector3(0f, 4f, 0f), new Vector3(4f, 2f, 4f));
            Truck = F.Box("Truck", new Vector3(0f, 1.5f, 0f), size: 2f, kinematic: true);
        }

        public Collider ColliderOf(Target t) => (t switch { Target.Ground => Ground, Target.Volume => Volume, _ => Truck }).GetComponent<Collider>()!;
    }

    [Theory]
    [InlineData(false, false, Target.Truck, 7.5f)]   // top of the truck at 2.5 m
    [InlineData(true, false, Target.Volume, 5f)]     // top of the volume at 5 m
    [InlineData(false, true, Target.Ground, 10f)]    // its own wheel rays pass through the truck
    [InlineData(true, true, Target.Volume, 5f)]
    public void A_ray_down_hits_the_nearest_collider_it_is_allowed_to(bool includeTriggers, bool ignoreTruck, Target expected, float distance)
    {
        var s = new Scene();
        var ignore = ignoreTruck ? s.Truck.GetComponent<Rigidbody>() : null;

        // The direction has length 3 on purpose: distances are in metres, not in multiples of the
        // direction, so the truck is expected at 7.5 and not at 2.5.
        Assert.True(s.F.Physics.Raycast(new Vector3(0.2f, 10f, 0.1f), new Vector3(0f, -3f, 0f), 20f, out var hit, ignore, includeTriggers));

        Assert.Same(s.ColliderOf(expected), hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0.2f, 10f - distance, 0.1f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(0f, 0f)]     // a corner shared by six triangles
    [InlineData(2.5f, 2.5f)] // on the diagonal between the two triangles of a quad
    [InlineData(5f, 1f)]     // on an edge between two quads
    [InlineData(1.7f, 3.2f)]
    public void A_ray_down_finds_mesh_ground_also_on_its_edges_and_corners(float x, float z)
    {
        var f = new PhysicsFixture();
        // 40 m over 8 cells makes quads of 5 m, which puts corners at multiples of 5 and explains
        // the points chosen above. On a shared edge a ray could slip between two triangles if both
        // rejected it.
        f.MeshGround(size: 40f, cells: 8);

        Assert.True(f.Physics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, 5f, out var hit));

        Assert.Equal(3f, hit.Distance, 4);
        Assert.IsType<MeshCollider>(hit.Collider);
    }

    [Fact]
    public void Mesh_ground_is_hit_from_above_only()
    {
        var f = new PhysicsFixture();
        f.MeshGround();

        Assert.False(f.Physics.Raycast(new Vector3(1f, -3f, 1f), Vector3.UnitY, 10f, out _));
        // The same spot from above must hit, which shows that the miss from below comes from the
        // triangles' facing and not from missing ground.
        Assert.True(f.Physics.Raycast(new Vector3(1f, 3f, 1f), -Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void A_ray_shorter_than_the_gap_misses()
    {
        var s = new Scene();

        // The truck's top is 7.5 m away, half a metre beyond the reach.
        Assert.False(s.F.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 7f, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void Bodies_leave_the_casts_when_their_object_is_deactivated_or_destroyed_and_come_back_when_reactivated()
    {
        var s = new Scene();
        var physics = s.F.Physics;
        // With the truck gone the ray still hits the ground or would hit the volume if triggers
        // counted, so the result of Raycast alone says nothing; the collider has to be compared.
        bool HitsTruck() => physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var h) && h.Collider == s.ColliderOf(Target.Truck);

        Assert.True(HitsTruck());
        s.Truck.SetActive(false);
        Assert.False(HitsTruck());
        s.Truck.SetActive(true);
        Assert.True(HitsTruck());
        s.F.Engine.Destroy(s.Truck);
        // Checked before and after a step: the truck must vanish from casts at once, and the step
        // that follows must not bring it back.
        Assert.False(HitsTruck());
        s.F.Run(1);
        Assert.False(HitsTruck());
        // The ground and the volume remain, so a trigger volume counts as a body too.
        Assert.Equal(2, physics.BodyCount);
    }

    [Fact]
    public void A_sphere_cast_reports_where_the_sphere_first_touches()
    {
        var s = new Scene();

        Assert.True(s.F.Physics.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, 20f, out var hit));

        Assert.Same(s.ColliderOf(Target.Truck), hit.Collider);
        // Distance is how far the sphere's centre travels: from 10 m to 3 m, where its underside
        // meets the truck's top at 2.5 m. Point lies on that surface, not at the centre.
        Assert.Equal(7f, hit.Distance, 2);
        Assert.Equal(2.5f, hit.Point.Y, 2);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_cast_with_no_direction_is_refused_with_a_clear_message()
    {
        var f = new PhysicsFixture();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, out _));
        Assert.Contains("direction", e.Message);
    }

    [Fact]
    public void Colliders_join_a_body_added_later_and_turn_static_when_their_rigidbody_is_removed()
    {
        var f = new PhysicsFixture();
        var truck = new GameObject(f.Engine, "Truck");
        truck.Transform.Position = new Vector3(0f, 5f, 0f);
        var rb = truck.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // The step comes before the cab exists, so the collider has to join a body that has
        // already been simulated without one.
        f.Run(1);
        var cab = truck.CreateChild("Cab").AddComponent<BoxCollider>();

        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(cab, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        // Nothing else is in the scene, so ignoring the truck's body leaves the ray with no hit.
        Assert.False(f.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out _, ignore: rb));

        f.Engine.Destroy(rb);
        // Ignoring the removed rigidbody no longer hides the cab, which now stands as a static
        // collider of its own.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out hit, ignore: rb));
        Assert.Same(cab, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(1, f.Physics.BodyCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Rays_cast_together_hit_what_each_would_hit_alone(bool includeTriggers, bool ignoreTruck)
    {
        // Wheel-like rays over the volume, the truck, mesh edges and corners, a gap and the ground's rim, some too
        // short to reach anything and one of no length.
        var s = new Scene();
        var ignore = ignoreTruck ? s.Truck.GetComponent<Rigidbody>() : null;
        var origins = new List<Vector3>();
        var reaches = new List<float>();
        for (float x = -21f; x <= 21f; x += 1.75f)
            for (float z = -6f; z <= 6f; z += 2.5f)
            {
                origins.Add(new Vector3(x, 6f + 0.01f * x, z));
                // Count already includes the origin just added, so the 7th, 14th and so on get no
                // length and the 5th, 10th and so on get 2 m; the 35th matches both and gets 0, as
                // 7 is tested first.
                reaches.Add(origins.Count % 7 == 0 ? 0f : origins.Count % 5 == 0 ? 2f : 8f);
            }
        origins.Add(new Vector3(5f, 3f, 5f));
        // The lean of the direction makes the way down 3 × 1.00145 ≈ 3.004 m, so a reach of 3 m
        // ends just above the mesh corner.
        reaches.Add(3f);
        var down = new Vector3(0.05f, -1f, 0.02f);
        var hits = new RaycastHit[origins.Count];

        s.F.Physics.Raycasts(origins.ToArray(), down, reaches.ToArray(), hits, ignore, includeTriggers);

        int hitCount = 0;
        for (int i = 0; i < origins.Count; i++)
        {
            bool alone = s.F.Physics.Raycast(origins[i], down, reaches[i], out var single, ignore, includeTriggers);
            Assert.Equal(alone, hits[i].Collider != null);
            Assert.Same(single.Collider, hits[i].Collider);
            // Compared without a tolerance, on misses as well: the batch must give the very same
            // numbers as the single cast.
            Assert.Equal(single.Distance, hits[i].Distance);
            Assert.Equal(single.Point, hits[i].Point);
            Assert.Equal(single.Normal, hits[i].Normal);
            if (alone) hitCount++;
        }
        // Guards against an empty comparison: of the 126 rays at least 63 must hit and at least
        // one must miss.
        Assert.InRange(hitCount, origins.Count / 2, origins.Count - 1);
    }

    [Fact]
    public void Rays_cast_together_need_a_distance_and_a_hit_for_each_origin()
    {
        var f = new PhysicsFixture();
        var hits = new RaycastHit[1];

        // Assert.Throws accepts the exact type alone, so mismatched lengths must raise a plain
        // ArgumentException, while the missing direction below raises the out-of-range one.
        Assert.Throws<ArgumentException>(() => f.Physics.Raycasts(new[] { Vector3.Zero, Vector3.One }, -Vector3.UnitY, new[] { 1f }, hits));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Physics.Raycasts(new[] { Vector3.Zero }, Vector3.Zero, new[] { 1f }, hits));
    }
}
