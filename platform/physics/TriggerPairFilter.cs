using Jitter2.Collision;

namespace Zorvanta.Platform.Physics;

/// <summary>
/// Keeps trigger shapes out of the solver: a pair with a trigger is noted for the exact overlap
/// test after the step and never becomes a contact.
/// </summary>
internal sealed class TriggerPairFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (!ca.isTrigger && !cb.isTrigger) return true;
        // two static colliders never report to each other
        if (ca.Owner != null || cb.Owner != null) system.NoteTriggerCandidate(a, b);
        return false;
    }
}
