using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ostravel.Engine;

/// <summary>
/// This step's overlapping and touching pairs against the last step's, and the calls that the difference
/// makes: exits, then enters, then collisions. Pairs come from the library's pair set, from swept fast
/// bodies and from the character mover's contacts.
/// </summary>
internal sealed class PairTracker
{
    private readonly PhysicsWorld _physics;
    private readonly ContactCalls _calls;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _onProxyPair;
    private readonly DynamicTree.SweepCastFilterPre _fastPre;
    private readonly List<ContactPair> _exits = [];
    private readonly List<ContactPair> _enters = [];
    private readonly List<IDynamicTreeProxy> _near = [];
    private Dictionary<long, ContactPair> _pairs = [];
    private Dictionary<long, ContactPair> _nextPairs = [];
    private ColliderBody? _sweeping;

    public PairTracker(PhysicsWorld physics)
    {
        _physics = physics;
        _calls = new ContactCalls(physics.World);
        _onProxyPair = OnProxyPair;
        _fastPre = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody other } && _sweeping is { } self && other != self
            && !other.IsTrigger && (other.Owner is null || other.Owner != self.Owner);
    }

    /// <summary>Pairs overlapping or touching after the last step.</summary>
    public int Count => _pairs.Count;

    public void BeginStep() => _nextPairs.Clear();

    /// <summary>A contact found outside the pair set (a character against what it touched); the first one found for a pair stands.</summary>
    public void Touch(ColliderBody a, ColliderBody b, RigidBodyShape shapeA, RigidBodyShape shapeB, Vector3 point, Vector3 normal) =>
        _nextPairs.TryAdd(ContactPair.KeyOf(a, b), ContactPair.Touching(a, b, shapeA, shapeB, point, normal));

    /// <summary>
    /// The pairs of this step that the library's pair set, the standing colliders just put in place and the
    /// fast bodies' sweeps show.
    /// </summary>
    public void FindPairs(List<ColliderBody> fastMovers, List<ColliderBody> placed)
    {
        _physics.Library.DynamicTree.EnumerateOverlaps(_onProxyPair, multiThread: false);
        FindPairsOfPlaced(placed);
        SweepFastBodies(fastMovers);
    }

    /// <summary>
    /// A standing collider put in place is looked up in the tree rather than trusted to the pair set: beside a
    /// body asleep in the library both sides are resting there, and the library prunes such pairs a slice of
    /// its set per update, at a slot that changes from run to run, so the pair may be gone before this step
    /// looks at it. Missed now, it would never be found (two resting sides keep last step's answer).
    /// </summary>
    private void FindPairsOfPlaced(List<ColliderBody> placed)
    {
        // Pairs with an awake side are kept; a scene just loaded, with every standing collider placed and
        // nothing asleep yet, is spared a lookup for each.
        if (placed.Count == 0 || !AnyBodyAsleep())
            return;
        var tree = _physics.Library.DynamicTree;
        for (int i = 0; i < placed.Count; i++)
        {
            var cb = placed[i];
            var shapes = cb.Body.Shapes;
            if (!cb.Live || !cb.Standing || !cb.Moved || shapes.Count == 0)
                continue;
            var box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++)
                box = JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox);
            _near.Clear();
            var sink = new ProxySink(_near);
            tree.Query(ref sink, box);
            foreach (var proxy in _near)
            {
                // Only a body pairs with a standing collider; skipping other scenery early spares walking a
                // terrain's thousands of shapes for each of its standing neighbours.
                if (proxy is not RigidBodyShape { RigidBody.Tag: ColliderBody { Owner: not null } })
                    continue;
                for (int s = 0; s < shapes.Count; s++)
                    OnProxyPair(shapes[s], proxy);
            }
        }
        _near.Clear();
    }

    /// <summary>The collider left the physics: during a step the pairs found so far hold it too.</summary>
    public void Forget(ColliderBody cb)
    {
        RemovePairsOf(cb, _pairs);
        RemovePairsOf(cb, _nextPairs);
    }

    private static void RemovePairsOf(ColliderBody cb, Dictionary<long, ContactPair> pairs)
    {
        // Removing while enumerating is allowed for Dictionary.
        foreach (var (key, pair) in pairs)
        {
            if (pair.A == cb || pair.B == cb)
                pairs.Remove(key);
        }
    }

    private void OnProxyPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            return;
        var a = (ColliderBody)sa.RigidBody.Tag!;
        var b = (ColliderBody)sb.RigidBody.Tag!;
        if (a.Owner is null && b.Owner is null)
            return;
        if (a.Owner == b.Owner)
            return;
        // Two bodies at rest keep last step's answer (DispatchChanges); the pair set also holds pairs
        // whose padded boxes overlap while the shapes are well apart.
        if (Resting(a) && Resting(b))
            return;
        if (!Touching(sa.WorldBoundingBox, sb.WorldBoundingBox))
            return;
        long key = ContactPair.KeyOf(a, b);
        if (_nextPairs.ContainsKey(key))
            return;
        if (!ShapeOverlap.Test(sa, sb, ref sa.RigidBody.Data, ref sb.RigidBody.Data))
            return;
        _nextPairs.Add(key, ContactPair.Of(a, b, sa, sb, a.IsTrigger || b.IsTrigger));
    }

    private bool AnyBodyAsleep()
    {
        var moving = _physics.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            if (!moving[i].Body.IsActive)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A solid kinematic body that moved further in one step than its own size is swept along its path, so
    /// that a bullet cannot pass through a wall between two steps.
    /// </summary>
    private void SweepFastBodies(List<ColliderBody> fastMovers)
    {
        for (int i = 0; i < fastMovers.Count; i++)
        {
            var cb = fastMovers[i];
            var travel = cb.Position - cb.PreviousPosition;
            float distance = travel.Length();
            var shape = cb.Body.Shapes[0];
            _sweeping = cb;
            bool hit = _physics.Library.DynamicTree.SweepCast(shape, JitterMath.ToJ(cb.Rotation), JitterMath.ToJ(cb.PreviousPosition),
                JitterMath.ToJ(travel / distance), distance, _fastPre, null,
                out var proxy, out _, out var pointB, out var normal, out _);
            _sweeping = null;
            if (!hit || proxy is not RigidBodyShape { RigidBody.Tag: ColliderBody other } otherShape)
                continue;
            long key = ContactPair.KeyOf(cb, other);
            if (_nextPairs.ContainsKey(key))
                continue;
            // The point on the obstacle: the one on the swept shape is given where the sweep began.
            var point = JitterMath.ToV(pointB);
            var n = JitterMath.ToV(normal);
            _nextPairs.Add(key, ContactPair.Touching(cb, other, shape, otherShape, point, Vector3.Dot(n, travel) > 0 ? -n : n));
        }
    }

    /// <summary>Not moved in this step: standing, or simulated and asleep in the library.</summary>
    private static bool Resting(ColliderBody cb) =>
        !cb.Moved && (cb.Motion == MotionType.Static || (cb.Motion == MotionType.Dynamic && !cb.Body.IsActive));

    private static bool Touching(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    public void DispatchChanges()
    {
        _exits.Clear();
        _enters.Clear();
        foreach (var (key, pair) in _pairs)
        {
            ref var now = ref CollectionsMarshal.GetValueRefOrNullRef(_nextPairs, key);
            if (Unsafe.IsNullRef(ref now))
            {
                // The library forgets pairs between two bodies that are both at rest (standing, or simulated
                // and asleep); unless code moved one of them this step, they overlap as before.
                if (Resting(pair.A) && Resting(pair.B))
                    _nextPairs.Add(key, pair);
                else if (pair.Trigger)
                    _exits.Add(pair);
            }
            else if (pair.Trigger && !now.Trigger)
            {
                _exits.Add(pair);
            }
        }
        foreach (var (key, pair) in _nextPairs)
        {
            ref var before = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (Unsafe.IsNullRef(ref before) || before.Trigger != pair.Trigger)
                _enters.Add(pair);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        if (_exits.Count == 0 && _enters.Count == 0)
            return;
        _exits.Sort(PairOrder.Instance);
        _enters.Sort(PairOrder.Instance);

        foreach (var pair in _exits)
        {
            if (!pair.A.Live || !pair.B.Live)
                continue;
            _calls.SendTriggerExit(pair.A.Collider, pair.B.Collider);
            if (pair.A.Live && pair.B.Live)
                _calls.SendTriggerExit(pair.B.Collider, pair.A.Collider);
        }
        foreach (var pair in _enters)
        {
            if (!pair.Trigger || !pair.A.Live || !pair.B.Live)
                continue;
            _calls.SendTriggerEnter(pair.A.Collider, pair.B.Collider);
            if (pair.A.Live && pair.B.Live)
                _calls.SendTriggerEnter(pair.B.Collider, pair.A.Collider);
        }
        foreach (var pair in _enters)
        {
            if (pair.Trigger || !pair.A.Live || !pair.B.Live)
                continue;
            var (point, normal) = pair.HasContact ? (pair.Point, pair.Normal) : ContactOf(pair);
            _calls.SendCollision(new Collision(pair.A.Collider, pair.B.Collider, point, normal));
            if (pair.A.Live && pair.B.Live)
                _calls.SendCollision(new Collision(pair.B.Collider, pair.A.Collider, point, -normal));
        }
    }

    /// <summary>Contact point and normal (from B towards A) of a solid pair found by the overlap test.</summary>
    private static (Vector3 Point, Vector3 Normal) ContactOf(in ContactPair pair)
    {
        ref var da = ref pair.ShapeA.RigidBody.Data;
        ref var db = ref pair.ShapeB.RigidBody.Data;
        if (NarrowPhase.MprEpa(pair.ShapeA, pair.ShapeB, da.Orientation, db.Orientation, da.Position, db.Position,
                out var pointA, out var pointB, out var normal, out _))
            return ((JitterMath.ToV(pointA) + JitterMath.ToV(pointB)) * 0.5f, -JitterMath.ToV(normal));
        var between = pair.A.Position - pair.B.Position;
        return ((pair.A.Position + pair.B.Position) * 0.5f,
            between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY);
    }

    private sealed class PairOrder : IComparer<ContactPair>
    {
        public static readonly PairOrder Instance = new();
        public int Compare(ContactPair x, ContactPair y) => x.Key.CompareTo(y.Key);
    }
}
