using System.Runtime.CompilerServices;

namespace CargoHaul.Engine.Hosting;

/// <summary>
/// The runtime keeps a cache of the type checks it has answered ("is this object a T?") and empties it at every full
/// garbage collection; the next check that misses makes the table anew, tens of kilobytes at once, in whatever frame
/// of play asks first. A level build collects fully, so that was a frame early in the level (or later, in a trigger,
/// when a collection ran on past the build). After each frame in which a full collection began, one check that
/// cannot be answered from the cache makes the table there and then. The table also grows as new kinds of checks
/// come up; <see cref="Fill"/> grows it to its largest while the game starts, so that it never grows during play.
/// </summary>
internal static class TypeCheckCache
{
    private static int s_fullCollectionsSeen = -1;
    private static readonly object s_probe = new List<string>(0);

    /// <summary>Called at the end of every frame; costs one counter read while no full collection happened.</summary>
    public static void AfterFrame()
    {
        int n = GC.CollectionCount(GC.MaxGeneration);
        if (n == Volatile.Read(ref s_fullCollectionsSeen)) return;
        Volatile.Write(ref s_fullCollectionsSeen, n);
        // A check in shared generic code goes through the cache; an emptied cache answers nothing, so this misses.
        _ = Is<IEnumerable<object>>(s_probe);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Is<T>(object o) where T : class => o is T;

    /// <summary>
    /// Asks the cache thousands of different checks (is an empty array of this type a list of objects?), enough for it
    /// to grow to its largest size. Run on the start-up worker; what it makes is made there.
    /// </summary>
    public static void Fill(IReadOnlyList<System.Reflection.Assembly> assemblies)
    {
        int asked = 0;
        for (int a = 0; a < assemblies.Count && asked < ChecksToFill; a++)
        {
            Type?[] types;
            try { types = assemblies[a].GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsByRefLike || t.ContainsGenericParameters || t.IsPointer || t == typeof(void) || t.IsAbstract && t.IsSealed) continue;
                object empty;
                try { empty = Array.CreateInstance(t, 0); }
                catch (Exception e) when (e is NotSupportedException or ArgumentException or TypeLoadException) { continue; }
                _ = Is<IEnumerable<object>>(empty);
                _ = Is<IReadOnlyList<object>>(empty);
                if ((asked += 2) >= ChecksToFill) break;
            }
        }
    }

    // Twice the table's largest size of 4096 entries.
    private const int ChecksToFill = 8192;
}
