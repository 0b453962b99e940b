using Jitter2.Collision;

namespace CargoHaul.Engine.Physics;

/// <summary>Keeps trigger shapes out of contact generation: their overlaps are found after each step instead.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is IColliderShape { IsTrigger: true }) && !(proxyB is IColliderShape { IsTrigger: true });
}
