/*
 * Answers ray and sphere queries through the library's dynamic tree, accepting only shapes whose
 * body carries a ColliderBody as its Tag. A ray is resolved by the tree itself under a filter; a
 * sphere first collects shapes by bounding box in GatherCandidates, then tests each one exactly.
 * The candidate list and the seen set are reused between calls, so queries must not overlap one
 * another. Both queries check HasLibrary first, because reading Library would create it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostravel.Engine;

/// <summary>Rays and overlaps against the colliders where the last physics step put them.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _physics;
    private readonly DynamicTree.RayCastFilterPre _raySolid;
    private readonly DynamicTree.RayCastFilterPre _rayAll;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly HashSet<Collider> _seen = [];

    public PhysicsQueries(PhysicsWorld physics)
    {
        _physics = physics;
        _raySolid = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody { IsTrigger: false } };
        _rayAll = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody };
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false, Func<Collider, bool>? skip = null)
    {
        hit = default;
        // The negated comparisons also turn away NaN, and the sum is non-finite as soon as one
        // coordinate is.
        if (!_physics.HasLibrary || !(maxDistance > 0) || !(direction.LengthSquared() > 1e-12f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        var dir = Vector3.Normalize(direction);
        var filter = includeTriggers ? _rayAll : _raySolid;
        if (skip is not null)
        {
            // The lambda captures the variable, not its value: calling filter inside it would make
            // it call itself without end.
            var kept = filter;
            filter = new DynamicTree.RayCastFilterPre(p => kept(p) && p is RigidBodyShape { RigidBody.Tag: ColliderBody c } && !skip(c.Collider));
        }
        if (!_physics.Library.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxDistance, filter, null,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape { RigidBody.Tag: ColliderBody cb })
            return false;
        // Since dir has unit length, lambda is a distance: with direction (0, 0, 2) and a hit 5
        // units away it is 5, not 2.5.
        hit = new RaycastHit(cb.Collider, origin + dir * lambda, JitterMath.ToV(normal), lambda);
        return true;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!_physics.HasLibrary || !(radius > 0) || !float.IsFinite(center.X + center.Y + center.Z))
            return 0;
        var candidates = GatherCandidates(center, radius, 0f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var c = JitterMath.ToJ(center);
        _seen.Clear();
        // The caller's list may already hold entries; only the tail added here is sorted and
        // counted.
        int first = results.Count;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape { RigidBody.Tag: ColliderBody cb } shape)
                continue;
            // One collider can own many shapes, as a terrain does with its triangles. It is marked
            // seen only on a hit, so a miss on one shape still lets the others be tested.
            if ((!includeTriggers && cb.IsTrigger) || _seen.Contains(cb.Collider))
                continue;
            ref var data = ref shape.RigidBody.Data;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, data.Orientation, c, data.Position))
            {
                _seen.Add(cb.Collider);
                results.Add(cb.Collider);
            }
        }
        int added = results.Count - first;
        if (added > 1)
            results.Sort(first, added, ColliderOrder.Instance);
        return added;
    }

    private sealed class ColliderOrder : IComparer<Collider>
    {
        public static readonly ColliderOrder Instance = new();
        /// <summary>
        /// Ids rise with registration, starting at 1; a collider without a body sorts as 0, ahead
        /// of them.
        /// </summary>
        public int Compare(Collider? x, Collider? y) => (x?.Body?.Id ?? 0).CompareTo(y?.Body?.Id ?? 0);
    }

    /// <summary>The shapes whose boxes meet an upright capsule's box (a sphere's, with no height); reused by the next call.</summary>
    public List<IDynamicTreeProxy> GatherCandidates(Vector3 centre, float radius, float halfHeight)
    {
        _candidates.Clear();
        // Radius 0.5 and half height 1 give extents of 0.501 in x and z and 1.501 in y.
        var extent = new Vector3(radius + PhysicsWorld.Skin, radius + halfHeight + PhysicsWorld.Skin, radius + PhysicsWorld.Skin);
        var box = new JBoundingBox(JitterMath.ToJ(centre - extent), JitterMath.ToJ(centre + extent));
        var sink = new ProxySink(_candidates);
        _physics.Library.DynamicTree.Query(ref sink, box);
        return _candidates;
    }
}
