using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Hosting;

/// <summary>
/// Compiles, on a worker started as the game starts, the code that a scene's first build would otherwise stop to
/// compile: collections over the engine's and the game's own value types (the precompiled assemblies cannot hold
/// those) and the physics library's broad-phase code (its vector maths is always compiled on the spot). Compiling runs
/// nothing, so what the game computes is the same either way; a method the build reaches first is compiled there as
/// before.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags AllDeclared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts a low-priority background thread that runs the broad phase's insertion on a throwaway tree, looks up the
    /// operations of every behaviour type in
    /// <paramref name="behaviours"/> (as adding one to an object would), then compiles the engine's own list and
    /// <paramref name="more"/>; returns it (tests wait for it).
    /// </summary>
    public static Thread Start(IReadOnlyList<Assembly> behaviours, IReadOnlyList<Type> more)
    {
        var thread = new Thread(() =>
        {
            TypeCheckCache.Fill([typeof(object).Assembly, typeof(CodeWarmup).Assembly, .. behaviours]);
            BroadPhaseWarmup.Run();
            PrepareBehaviours(behaviours);
            Prepare(EngineTypes());
            Prepare(more);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Looks up, once per type, the operations that delayed calls by name reach on every concrete behaviour type of <paramref name="assemblies"/>.</summary>
    /// <returns>How many behaviour types there were.</returns>
    public static int PrepareBehaviours(IReadOnlyList<Assembly> assemblies)
    {
        int count = 0;
        for (int a = 0; a < assemblies.Count; a++)
        {
            Type[] types;
            try { types = assemblies[a].GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsAbstract || type.ContainsGenericParameters || !type.IsSubclassOf(typeof(Core.Behaviour))) continue;
                Timing.Scheduler.Prepare(type);
                count++;
            }
        }
        return count;
    }

    /// <summary>Compiles every non-generic method and constructor declared by each of <paramref name="types"/>.</summary>
    /// <returns>How many methods were prepared.</returns>
    public static int Prepare(IReadOnlyList<Type> types)
    {
        int prepared = 0;
        for (int t = 0; t < types.Count; t++)
        {
            var type = types[t];
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(AllDeclared)) prepared += Prepare(m);
            foreach (var c in type.GetConstructors(AllDeclared)) prepared += Prepare(c);
        }
        return prepared;
    }

    private static int Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or MissingMethodException
            or BadImageFormatException or InvalidProgramException or MemberAccessException or MissingMemberException)
        {
            // Some methods cannot be compiled ahead (stubs the runtime makes itself); they are compiled when called.
            return 0;
        }
    }

    /// <summary>The engine's part, in the order a level build first needs it.</summary>
    internal static Type[] EngineTypes() =>
    [
        typeof(List<Vector2>), typeof(List<Vector3>), typeof(List<Vector4>), typeof(List<Color>), typeof(List<float>),
        typeof(List<int>), typeof(List<Vector3>.Enumerator), typeof(Dictionary<int, Vector2>), typeof(Dictionary<int, Vector2>.Enumerator),
        typeof(List<(Vector3, Quaternion)>), typeof(List<(Vector3, Quaternion, Vector3)>), typeof(List<(Vector2, float)>),
        typeof(List<(int, Vector2)>), typeof(List<(Mesh, Matrix4x4, Color?)>), typeof(List<(int, ulong)>),
        typeof(Dictionary<(int, int), object>), typeof(Dictionary<(int, int, int), object>), typeof(Dictionary<(int, object), object>),
        typeof(Dictionary<int, object>), typeof(Dictionary<string, StoredValue>), typeof(Dictionary<string, StoredValue>.Enumerator),
        typeof(Dictionary<(Collider, Collider), ColliderPair>), typeof(Dictionary<(Collider, Collider), ColliderPair>.Enumerator),
        typeof(List<PhysicsEvent>), typeof(List<Touch>), typeof(HashSet<ulong>), typeof(HashSet<ulong>.Enumerator),
        typeof(Stack<int>), typeof(Stack<(object, bool)>), typeof(Span<Vector3>), typeof(Vector3?),
        ..PhysicsWorld.WarmupTypes(),
    ];
}
