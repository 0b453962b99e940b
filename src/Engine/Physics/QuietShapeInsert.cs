using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Puts a static body's shapes into the broad phase the way the library's own <c>AddShape</c> does, less its search
/// of the tree for partners of each new shape. A static shape's only partners are moving bodies (static and trigger
/// pairs are filtered out), so while no moving body is in the world that search finds nothing: at a level build it
/// cost about half the time of registering the road and ground triangles. The tree, its node numbers, the shapes'
/// order and the (empty) pair list come out exactly as the library's path leaves them.
/// The library has no public call for this, so its members are looked up once; with a version that lacks any of
/// them, <see cref="Available"/> is false and callers use <c>AddShape</c>.
/// </summary>
internal static class QuietShapeInsert
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The library's largest surface area for a proxy's box; a larger one takes the library's path, which rejects it.</summary>
    private const double MaxSurfaceArea = 9007000000000000.0;

    /// <summary>True when this version of the library has every member the quiet path uses.</summary>
    public static bool Available { get; } = Check();

    /// <summary>
    /// Adds <paramref name="shape"/> to static <paramref name="body"/>, leaving mass and inertia as they are. Call only
    /// while the world has no dynamic or kinematic body, and only when <see cref="Available"/>.
    /// </summary>
    public static void Add(World world, RigidBody body, RigidBodyShape shape)
    {
        if (shape.RigidBody != null || body.MotionType != MotionType.Static)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            return;
        }
        SetRigidBody(shape, body);
        shape.UpdateWorldBoundingBox(BroadphaseStepDt(world));
        var tree = world.DynamicTree;
        if (!(shape.WorldBoundingBox.GetSurfaceArea() <= MaxSurfaceArea))
        {
            // The library's own path rejects such a box with its own message.
            SetRigidBody(shape, null);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            return;
        }
        InternalAddProxy(tree, shape, balance: true);
        Proxies(tree).Add(shape, body.IsActive);
        InternalShapes(body).Add(shape);
    }

    private static bool Check()
    {
        try
        {
            return typeof(RigidBodyShape).GetProperty(nameof(RigidBodyShape.RigidBody), Members)?.GetSetMethod(nonPublic: true) != null
                && typeof(World).GetProperty("BroadphaseStepDt", Members) is { PropertyType: var dt } && dt == typeof(float)
                && typeof(DynamicTree).GetMethod("InternalAddProxy", Members, [typeof(IDynamicTreeProxy), typeof(bool)]) != null
                && typeof(DynamicTree).GetField("proxies", Members)?.FieldType == typeof(PartitionedSet<IDynamicTreeProxy>)
                && typeof(RigidBody).GetField("InternalShapes", Members)?.FieldType == typeof(List<RigidBodyShape>);
        }
        catch (Exception e) when (e is AmbiguousMatchException or TypeLoadException)
        {
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_RigidBody")]
    private static extern void SetRigidBody(RigidBodyShape shape, RigidBody? body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddProxy")]
    private static extern void InternalAddProxy(DynamicTree tree, IDynamicTreeProxy proxy, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "proxies")]
    private static extern ref PartitionedSet<IDynamicTreeProxy> Proxies(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> InternalShapes(RigidBody body);
}
