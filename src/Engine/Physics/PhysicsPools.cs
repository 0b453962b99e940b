using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Sizes the physics library's own pools and lists while a level builds, so that contacts coming and going during
/// play (a load settling, traffic, a respawn) never make them grow: growing allocates in the middle of a drive.
/// The library offers no setting for this, so the fields are found by name once; when a version renames one, that
/// one is left as it is and the game only allocates a little more.
/// </summary>
internal static class PhysicsPools
{
    /// <summary>Contacts a level may hold at once, with room to spare.</summary>
    public const int Arbiters = 512;

    /// <summary>Groups of touching bodies a level may split into and merge back.</summary>
    public const int Islands = 96;

    /// <summary>Bodies one group may hold before its set grows: a truck with the largest load and what it touches.</summary>
    public const int IslandBodies = 64;

    /// <summary>Contacts one moving body may have at once (a truck on many road triangles).</summary>
    public const int ContactsPerMovingBody = 64;

    /// <summary>Contacts one still body may have at once.</summary>
    public const int ContactsPerStillBody = 16;

    /// <summary>Contacts a piece of road or ground (one body of many triangles) may have at once: a load spilt on it.</summary>
    public const int ContactsPerGround = 256;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string), FieldInfo?> s_fields = new();
    private static readonly Dictionary<Type, MethodInfo?> s_ensure = new();
    // Engines of parallel tests share the lookups above.
    private static readonly object s_gate = new();

    /// <summary>The world's pools: arbiters and islands ready to hand out, and the lists a step fills.</summary>
    public static void ReserveWorld(World world)
    {
        lock (s_gate) ReserveWorldLocked(world);
    }

    private static void ReserveWorldLocked(World world)
    {
        if (Get(world, "arbiterPool") is Stack<Arbiter> arbiterPool)
        {
            arbiterPool.EnsureCapacity(Arbiters);
            while (arbiterPool.Count < Arbiters) arbiterPool.Push(new Arbiter());
        }
        if (Get(world, "islandPool") is Stack<Island> islandPool)
        {
            // Islands merging hand theirs back: the pool can come to hold one per body.
            islandPool.EnsureCapacity(Islands + world.RigidBodies.Count);
            while (islandPool.Count < Islands) islandPool.Push(new Island());
            // One of them takes in a whole truck with its load when a spare truck is put on the road.
            foreach (var island in islandPool) Reserve(Get(island, "InternalBodies"), IslandBodies);
        }
        // A truck's island takes in its whole load when the load shows.
        foreach (var island in world.Islands) Reserve(Get(island, "InternalBodies"), IslandBodies);
        if (Get(world, "arbiters") is { } sharded && Get(sharded, "dictionaries") is Array shards)
            foreach (var shard in shards) Reserve(shard, Arbiters / Math.Max(1, shards.Length) * 2 + 8);
        foreach (var name in s_worldLists) Reserve(Get(world, name), Arbiters);
        Reserve(Get(world, "handleToIsland"), Arbiters);
        var tree = world.DynamicTree;
        Reserve(Get(tree, "freeNodes"), 4096);
        Reserve(Get(tree, "movedProxies"), 1024);
    }

    private static readonly string[] s_worldLists =
    {
        "inactivateIslands", "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters",
        "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints",
        "ccdBodies", "ccdBodySet", "ccdShapes", "ccdContacts", "ccdPairs",
    };

    /// <summary>One body's contact and connection sets.</summary>
    public static void ReserveBody(RigidBody body, bool moving, bool ground = false)
    {
        int contacts = ground ? ContactsPerGround : moving ? ContactsPerMovingBody : ContactsPerStillBody;
        lock (s_gate)
        {
            Reserve(Get(body, "InternalContacts"), contacts);
            // A truck is joined to every piece of its load.
            Reserve(Get(body, "InternalConnections"), moving ? ContactsPerMovingBody : 4);
        }
    }

    /// <summary>
    /// Room in a body's own list of shapes for <paramref name="shapes"/>: a body made ahead for later (a spare truck)
    /// takes its shapes only when it shows, and the list starts with room for one.
    /// </summary>
    public static void ReserveShapes(RigidBody body, int shapes)
    {
        lock (s_gate) Reserve(Get(body, "InternalShapes"), shapes);
    }

    /// <summary>
    /// The library's per-thread scratch (the penetration solver, the island search lists, the tree's stack) is made
    /// the first time the thread needs it, which is the first deep contact or island split of a drive: made here,
    /// on the thread that steps the world, while a level builds.
    /// </summary>
    public static void ReserveThread()
    {
        if (t_reserved) return;
        t_reserved = true;
        // The library's lists and sets compare with the default comparers, each made on its first use: the first
        // contact to break (a load taken off at the unloading stand) would make them.
        _ = EqualityComparer<RigidBody>.Default;
        _ = EqualityComparer<Arbiter>.Default;
        _ = EqualityComparer<Island>.Default;
        _ = EqualityComparer<Jitter2.Dynamics.Constraints.Constraint>.Default;
        _ = EqualityComparer<Jitter2.Unmanaged.JHandle<ContactData>>.Default;
        _ = EqualityComparer<Jitter2.Unmanaged.JHandle<RigidBodyData>>.Default;
        _ = EqualityComparer<BodyBinding>.Default;
        _ = EqualityComparer<ArbiterKey>.Default;
        _ = EqualityComparer<RigidBodyShape>.Default;
        _ = EqualityComparer<IDynamicTreeProxy>.Default;
        _ = EqualityComparer<ulong>.Default;
        // The contact builder fills its first manifold from a table it makes on first use: the first time two boxes
        // touch, which is the load going onto the truck at the stand.
        if (typeof(World).Assembly.GetType("Jitter2.Collision.CollisionManifold") is { } manifold)
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(manifold.TypeHandle);
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.5f, 0f, 0f),
            out _, out _, out _, out _);
        var assembly = typeof(World).Assembly;
        lock (s_gate)
        {
            if (assembly.GetType("Jitter2.Collision.IslandHelper") is { } islands)
            {
                SetThreadStatic(islands, "leftSearchQueue", () => new Queue<RigidBody>(ThreadScratch));
                SetThreadStatic(islands, "rightSearchQueue", () => new Queue<RigidBody>(ThreadScratch));
                SetThreadStatic(islands, "visitedBodiesLeft", () => new List<RigidBody>(ThreadScratch));
                SetThreadStatic(islands, "visitedBodiesRight", () => new List<RigidBody>(ThreadScratch));
            }
            SetThreadStatic(typeof(DynamicTree), "_stack", () => new Stack<int>(ThreadScratch));
        }
    }

    /// <summary>Bodies one island search may visit, and tree nodes one query may hold, before its list grows.</summary>
    private const int ThreadScratch = 1024;

    [ThreadStatic] private static bool t_reserved;

    private static void SetThreadStatic(Type type, string name, Func<object> make)
    {
        var field = type.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
        if (field == null || field.GetValue(null) != null) return;
        var value = make();
        if (field.FieldType.IsInstanceOfType(value)) field.SetValue(null, value);
    }

    private static object? Get(object owner, string name)
    {
        var type = owner.GetType();
        if (!s_fields.TryGetValue((type, name), out var field))
        {
            for (var t = type; t != null && field == null; t = t.BaseType) field = t.GetField(name, Fields | BindingFlags.DeclaredOnly);
            s_fields[(type, name)] = field;
        }
        return field?.GetValue(owner);
    }

    private static void Reserve(object? collection, int capacity)
    {
        switch (collection)
        {
            case null:
                return;
            case IList list when collection.GetType().GetProperty("Capacity") is { } cap && cap.PropertyType == typeof(int):
                if ((int)cap.GetValue(list)! < capacity) cap.SetValue(list, capacity);
                return;
        }
        var type = collection.GetType();
        if (!s_ensure.TryGetValue(type, out var ensure))
        {
            ensure = type.GetMethod("EnsureCapacity", Fields, null, new[] { typeof(int) }, null);
            s_ensure[type] = ensure;
        }
        ensure?.Invoke(collection, new object[] { capacity });
    }
}
