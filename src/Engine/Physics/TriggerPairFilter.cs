using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Keeps trigger shapes out of contact generation (their overlaps are found after each step instead), and never pairs
/// two static shapes: neither can move, so their contacts would only cost time.
/// </summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => Wanted(proxyA, proxyB);

    /// <summary>
    /// The same rule for the broad phase's own list of overlapping boxes. A road's thousands of touching triangles
    /// would otherwise fill that list at every level build, and emptying it again over the first seconds reallocated
    /// its table several times during play.
    /// </summary>
    public static Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> ForTree(Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> inner) =>
        (a, b) => Wanted(a, b) && inner(a, b);

    private static bool Wanted(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape { IsTrigger: true } || proxyB is IColliderShape { IsTrigger: true }) return false;
        return !(proxyA is RigidBodyShape { RigidBody.MotionType: MotionType.Static }
            && proxyB is RigidBodyShape { RigidBody.MotionType: MotionType.Static });
    }
}
