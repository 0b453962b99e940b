using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

public sealed class PooledCollisionTests
{
    /// <summary>
    /// The ground feels a small box land far to one side, then a big box land elsewhere from higher up. The second
    /// message may come in the same object as the first, but says only what the second touch is: its collider, its
    /// own contact points (none left over from the first), its own speed.
    /// </summary>
    [Fact]
    public void A_reused_collision_carries_only_the_new_touch()
    {
        var f = new PhysicsFixture();
        var ground = f.MeshGround();
        var seen = ground.AddComponent<LiveRecorder>();
        var small = f.Box("Small", new Vector3(-6f, 1.25f, 0f), size: 0.5f);
        f.RunSeconds(1.5f);
        var big = f.Box("Big", new Vector3(6f, 5.5f, 2f), size: 2f);
        f.RunSeconds(2f);

        Assert.Equal(2, seen.Calls.Count);
        var (first, firstPoints, firstSpeed) = seen.Calls[0];
        var (second, secondPoints, secondSpeed) = seen.Calls[1];
        Assert.Same(small.GetComponent<Collider>(), first);
        Assert.Same(big.GetComponent<Collider>(), second);
        Assert.All(firstPoints, p => Assert.InRange(p.X, -6.3f, -5.7f));
        Assert.All(secondPoints, p => Assert.InRange(p.X, 4.9f, 7.1f));
        Assert.NotEmpty(secondPoints);
        // 1 m of fall against 4.5 m: about 4.4 and 9.4 m/s.
        Assert.InRange(firstSpeed, 3.9f, 4.9f);
        Assert.InRange(secondSpeed, 8.9f, 9.9f);

        // What the handler was given is not kept: the object it held now reads like the latest touch.
        Assert.Same(big.GetComponent<Collider>(), seen.LastObject!.Collider);
        Assert.Equal(secondPoints.Length, seen.LastObject.Contacts.Count);
    }

    private sealed class LiveRecorder : Behaviour
    {
        public readonly List<(Collider Other, Vector3[] Points, float Speed)> Calls = new();
        public Collision? LastObject;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            var points = new Vector3[collision.Contacts.Count];
            for (int i = 0; i < points.Length; i++) points[i] = collision.Contacts[i].Point;
            Calls.Add((collision.Collider, points, collision.RelativeVelocity.Length()));
            LastObject = collision;
        }
    }
}
