using Jitter2.Collision;

namespace Fareway.Platform.Physics;

/// <summary>
/// Keeps triggers out of the engine's contact solving: a pair with a trigger in it makes no contact.
/// Trigger overlaps are found after the step by <see cref="TriggerTracker"/>.
/// </summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is IColliderShape { Collider.IsTrigger: true } || proxyB is IColliderShape { Collider.IsTrigger: true });
}
