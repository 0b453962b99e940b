using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Fills a throwaway broad-phase tree with a few hundred boxes laid out like a terrain's triangles. The library's tree
/// code (its vector maths) cannot be compiled ahead, so a level's tens of thousands of triangles would go in while it
/// still runs unoptimised; run here first, it is optimised by then. The tree and its boxes belong to nothing else.
/// </summary>
internal static class BroadPhaseWarmup
{
    // Under the tree's first node-array size, so it never grows (and never logs that it did).
    private const int Side = 20;

    private sealed class Box(JBoundingBox box) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = box;
    }

    /// <summary>Inserts the boxes and queries them; returns how many the tree holds plus how many the queries found.</summary>
    public static int Run()
    {
        var tree = new DynamicTree(static (_, _) => false);
        for (int z = 0; z < Side; z++)
            for (int x = 0; x < Side; x++)
                tree.AddProxy(new Box(new JBoundingBox(new JVector(x * 5f, (x ^ z) & 3, z * 5f), new JVector(x * 5f + 5.5f, 4f, z * 5f + 5.5f))), active: false);
        // The volumes' box query, as the trigger tracking runs it every step.
        var found = new List<IDynamicTreeProxy>(64);
        var sink = new ProxyListSink(found);
        for (int i = 0; i < 64; i++)
        {
            var at = new JVector(i % 8 * 12f, 1f, i / 8 * 12f);
            var query = new JBoundingBox(at, at + new JVector(6f, 2f, 6f));
            tree.Query(ref sink, query);
        }
        return tree.Proxies.Count + found.Count;
    }
}
