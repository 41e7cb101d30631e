using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ostravel.Engine;

/// <summary>
/// Keeps the physics library's bodies where the colliders' transforms are: moving colliders every step,
/// standing ones only when told of a change; picks each body's motion (standing, moved by code, or
/// simulated) from the rigidbody or character that owns it; writes simulated bodies back to their transforms.
/// </summary>
internal sealed class BodySync(PhysicsWorld physics)
{
    private readonly PhysicsWorld _physics = physics;
    private readonly List<ColliderBody> _dirty = [];
    private readonly List<ColliderBody> _settling = [];
    private readonly List<ColliderBody> _relist = [];
    private readonly List<ColliderBody> _recheck = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];

    /// <summary>Bodies the library simulates; while there are none, a step only brings its broad phase up to date.</summary>
    public int SimulatedCount { get; private set; }

    /// <summary>Solid kinematic bodies that moved further in this step than their own size.</summary>
    public List<ColliderBody> FastMovers { get; } = [];

    /// <summary>Standing colliders put in place since the last pairs were found.</summary>
    public int SettlingCount => _settling.Count;

    /// <summary>Standing colliders put in place and not yet settled (may hold some since taken out or moved again).</summary>
    public List<ColliderBody> Settling => _settling;

    /// <summary>A standing collider whose owners may have changed: synced in the next step.</summary>
    public void Recheck(ColliderBody cb) => _recheck.Add(cb);

    /// <summary>The collider left the physics: a body it simulated is given back to its rigidbody.</summary>
    public void Released(ColliderBody cb)
    {
        if (cb.Motion != MotionType.Dynamic)
            return;
        SimulatedCount--;
        if (cb.Rigidbody?.Driver == cb)
            cb.Rigidbody.Driver = null;
    }

    /// <summary>
    /// A standing collider put in place counts as moved until the end of the step that found its pairs: the
    /// first <paramref name="count"/> were put in place before this step's pairs were found; those put in
    /// place by a call since (a zone enabled by a trigger call) wait for the next step.
    /// </summary>
    public void Settle(int count)
    {
        for (int i = 0; i < count; i++)
            _settling[i].Moved = false;
        _settling.RemoveRange(0, count);
    }

    private void NoteSettling(ColliderBody cb)
    {
        // Bounded by what it holds even while no step runs (a paused game that keeps enabling colliders).
        if (_settling.Count > 2 * _physics.ColliderCount + 16)
            _settling.RemoveAll(static b => !b.Live);
        _settling.Add(cb);
    }

    /// <summary>
    /// A transform told a collider that its world place changed. Colliders that a body moves are put in place
    /// every step anyway; a standing one waits in the list of those to put in place in the next step.
    /// </summary>
    public void PlaceChanged(ColliderBody cb)
    {
        if (!cb.Standing || cb.Dirty || !cb.Live)
            return;
        cb.Dirty = true;
        _dirty.Add(cb);
    }

    public void SyncAll()
    {
        FastMovers.Clear();
        foreach (var cb in _recheck)
        {
            if (cb.Live)
                SyncAndNote(cb, moveNow: true);
        }
        _recheck.Clear();
        for (int i = 0; i < _physics.Moving.Count; i++)
            SyncAndNote(_physics.Moving[i], moveNow: false);
        // A terrain's heights can be replaced without its transform changing; terrains are few.
        for (int i = 0; i < _physics.Terrains.Count; i++)
        {
            var cb = _physics.Terrains[i];
            if (cb.Collider.ShapeChanged(cb.Scale))
                PlaceChanged(cb);
        }
        for (int i = 0; i < _dirty.Count; i++)
        {
            var cb = _dirty[i];
            bool resync = cb.Resync;
            cb.Dirty = cb.Resync = false;
            if (cb.Live && cb.Standing)
                SyncAndNote(cb, moveNow: resync);
        }
        _dirty.Clear();
        foreach (var cb in _relist)
        {
            if (cb.Live)
                _physics.Place(cb);
        }
        _relist.Clear();
        _physics.TakeOutFaulty();
    }

    private void SyncAndNote(ColliderBody cb, bool moveNow)
    {
        if (TrySync(cb, moveNow) && (cb.Motion == MotionType.Static) != cb.Standing)
            _relist.Add(cb);
    }

    /// <summary>Syncs the body; a collider that cannot be put in place is noted for <see cref="TakeOutFaulty"/>.</summary>
    public bool TrySync(ColliderBody cb, bool moveNow = false)
    {
        string? problem;
        try
        {
            problem = Sync(cb, moveNow);
        }
        catch (Exception e)
        {
            problem = $"the physics library failed to put it in place: {e.GetType().Name}: {e.Message}";
        }
        if (problem is null)
        {
            if (cb.Moved && cb.Motion == MotionType.Static)
                NoteSettling(cb);
            return true;
        }
        _physics.Fault(cb, problem);
        return false;
    }

    /// <summary>
    /// Puts the collider's body where the transform says, rebuilding the shape when its settings changed.
    /// Returns what makes the collider impossible to simulate, or null.
    /// </summary>
    private string? Sync(ColliderBody cb, bool moveNow = false)
    {
        var c = cb.Collider;
        if (!moveNow && cb.Motion == MotionType.Static && cb.InStampedPlace() && !c.ShapeChanged(cb.Scale))
        {
            cb.Moved = false;
            return null;
        }
        var t = c.Transform;
        var position = t.Position;
        var rotation = c.FollowsRotation ? t.Rotation : Quaternion.Identity;
        var scale = t.LossyScale;
        // Scale first: a scale that is not a number up the chain spoils the position too.
        if (!JitterMath.IsFinite(scale))
            return $"its scale {scale} is not a finite number";
        if (!JitterMath.IsFinite(position))
            return $"its position {position} is not a finite number";
        if (!JitterMath.IsFinite(rotation))
            return $"its rotation {rotation} is not a finite number";
        if (c.ShapeProblem(scale) is { } shapeProblem)
            return shapeProblem;
        cb.StampPlace();
        cb.Scale = scale;
        var body = cb.Body;

        FindOwner(c, out var owner, out var rigidbody);
        bool simulated = rigidbody is { isKinematic: false } && rigidbody.Object == c.Object && IsFirstCollider(c)
            && (rigidbody.Driver is null || rigidbody.Driver == cb);
        var motion = owner is null ? MotionType.Static : simulated ? MotionType.Dynamic : MotionType.Kinematic;
        bool reshaped = !cb.Built || c.ShapeChanged(scale);
        bool remotion = motion != cb.Motion;
        cb.Owner = owner;

        var offset = c.FollowsRotation ? Vector3.Transform(c.LocalCenter * scale, rotation) : c.LocalCenter * scale;
        var shapePosition = position + offset;
        if (reshaped)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            // Put in place while it has no shapes, so that each shape enters the broad phase once where it
            // belongs rather than being moved there twice (a terrain has thousands of them).
            body.Position = JitterMath.ToJ(shapePosition);
            body.Orientation = JitterMath.ToJ(rotation);
            _shapeScratch.Clear();
            c.BuildShapes(scale, _shapeScratch);
            cb.Built = true;
            if (_shapeScratch.Count > 0)
                body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }
        if (remotion || (motion == MotionType.Dynamic && cb.Rigidbody != rigidbody))
            ChangeMotion(cb, motion, rigidbody);
        cb.Rigidbody = rigidbody;
        cb.Moved = reshaped || remotion;
        if (motion == MotionType.Dynamic && (reshaped || remotion) && body.Shapes.Count > 0)
            body.SetMassInertia(MathF.Max(rigidbody!.mass, 1e-3f));
        if (motion == MotionType.Dynamic)
            body.AffectedByGravity = rigidbody!.useGravity;
        if ((reshaped || remotion) && motion == MotionType.Static)
        {
            foreach (var s in body.Shapes)
                _physics.Library.DynamicTree.DeactivateProxy(s);
        }
        else if (remotion)
        {
            foreach (var s in body.Shapes)
                _physics.Library.DynamicTree.ActivateProxy(s);
        }

        cb.PreviousPosition = remotion || reshaped ? shapePosition : cb.Position;

        if (motion == MotionType.Dynamic)
        {
            // The simulation owns a simulated body's place; a transform changed by code since teleports it.
            if (position != cb.WrittenPosition || rotation != cb.WrittenRotation || remotion || reshaped)
            {
                body.Position = JitterMath.ToJ(shapePosition);
                body.Orientation = JitterMath.ToJ(rotation);
                cb.Position = shapePosition;
                cb.Rotation = rotation;
                cb.WrittenPosition = position;
                cb.WrittenRotation = rotation;
                cb.Moved = true;
            }
            return null;
        }

        if (!reshaped && !remotion && !moveNow && shapePosition == cb.Position && rotation == cb.Rotation)
        {
            if (motion == MotionType.Kinematic && SimulatedCount > 0)
                body.SetActivationState(true); // a kinematic body never sleeps: its pairs must stay current
            return null;
        }
        cb.Position = shapePosition;
        cb.Rotation = rotation;
        cb.Moved = true;
        if (motion == MotionType.Kinematic && !cb.IsTrigger && !cb.IsCharacter && body.Shapes.Count == 1)
        {
            var box = body.Shapes[0].WorldBoundingBox;
            float size = MathF.Min(box.Max.X - box.Min.X, MathF.Min(box.Max.Y - box.Min.Y, box.Max.Z - box.Min.Z));
            if (Vector3.DistanceSquared(shapePosition, cb.PreviousPosition) > size * size * 0.25f)
                FastMovers.Add(cb);
        }
        if (motion == MotionType.Kinematic && !reshaped && !remotion && !moveNow)
        {
            // Active proxies are refreshed by the broad-phase update that follows; no need to reinsert now.
            body.Data.Position = JitterMath.ToJ(shapePosition);
            body.Data.Orientation = JitterMath.ToJ(rotation);
            if (SimulatedCount > 0)
                body.SetActivationState(true);
        }
        else if (!reshaped)
        {
            body.Position = JitterMath.ToJ(shapePosition);
            body.Orientation = JitterMath.ToJ(rotation);
        }
        return null;
    }

    private void ChangeMotion(ColliderBody cb, MotionType motion, Rigidbody? rigidbody)
    {
        var body = cb.Body;
        if (cb.Motion == MotionType.Dynamic)
        {
            SimulatedCount--;
            if (cb.Rigidbody?.Driver == cb)
                cb.Rigidbody.Driver = null;
        }
        if (cb.Motion == MotionType.Dynamic || cb.Motion == MotionType.Kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.MotionType = motion;
        cb.Motion = motion;
        if (motion == MotionType.Dynamic)
        {
            SimulatedCount++;
            rigidbody!.Driver = cb;
            cb.WrittenPosition = new Vector3(float.NaN);
        }
    }

    private static void FindOwner(Collider c, out SceneObject? owner, out Rigidbody? rigidbody)
    {
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            var behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is CharacterBody)
                {
                    owner = o;
                    rigidbody = null;
                    return;
                }
                if (behaviours[i] is Rigidbody rb)
                {
                    owner = o;
                    rigidbody = rb;
                    return;
                }
            }
        }
        owner = null;
        rigidbody = null;
    }

    private static bool IsFirstCollider(Collider c)
    {
        foreach (var b in c.Object.Behaviours)
        {
            if (b is Collider { Body: not null } first)
                return first == c;
        }
        return false;
    }

    public void WriteBackSimulated()
    {
        for (int i = 0; i < _physics.Moving.Count; i++)
        {
            var cb = _physics.Moving[i];
            if (cb.Motion != MotionType.Dynamic)
                continue;
            var t = cb.Collider.Transform;
            var shapePosition = JitterMath.ToV(cb.Body.Position);
            var rotation = Quaternion.Normalize(JitterMath.ToQ(cb.Body.Orientation));
            if (!JitterMath.IsFinite(shapePosition) || !JitterMath.IsFinite(rotation))
            {
                // The simulation blew up for this body; its transform keeps the last good place.
                _physics.Fault(cb, $"the simulation moved it to {shapePosition}, which is not a finite place");
                continue;
            }
            var scale = t.LossyScale;
            t.Rotation = rotation;
            t.Position = shapePosition - Vector3.Transform(cb.Collider.LocalCenter * scale, rotation);
            cb.Position = shapePosition;
            cb.Rotation = rotation;
            cb.WrittenPosition = t.Position;
            cb.WrittenRotation = t.Rotation;
        }
    }
}
