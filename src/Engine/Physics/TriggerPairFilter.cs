using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// Keeps trigger shapes out of contact generation (their overlaps are found after each step instead), and never pairs
/// two static shapes: neither can move, so their contacts would only cost time. A body riding on another is never paired
/// with its carrier or with the carrier's other riders: the joint holds them where they are.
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
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody.MotionType == MotionType.Static && b.RigidBody.MotionType == MotionType.Static) return false;
        if (a.RigidBody.Tag is BodyBinding ba && b.RigidBody.Tag is BodyBinding bb)
        {
            var ca = ba.Carrier;
            var cb = bb.Carrier;
            if (ca != null && (ca == bb || ca == cb)) return false;
            if (cb != null && cb == ba) return false;
        }
        return true;
    }
}
