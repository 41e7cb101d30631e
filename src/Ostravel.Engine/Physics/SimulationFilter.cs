using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>
/// Keeps the library's contact solver away from triggers and from colliders of the same moving body.
/// The library calls it while it simulates, on its own threads when stepped multi-threaded; it only reads.
/// </summary>
internal sealed class SimulationFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return false;
        var ca = (ColliderBody)a.RigidBody.Tag!;
        var cb = (ColliderBody)b.RigidBody.Tag!;
        if (ca.IsTrigger || cb.IsTrigger)
            return false;
        return ca.Owner is null || ca.Owner != cb.Owner;
    }
}
