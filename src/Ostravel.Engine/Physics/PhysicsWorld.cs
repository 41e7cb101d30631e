using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Ostravel.Engine;

/// <summary>
/// The world's colliders, stepped at the fixed step. The physics library holds one body per collider and
/// gives the broad phase (a dynamic tree with an incremental pair set, so no step compares every pair),
/// the exact shape tests and the simulation of non-kinematic rigidbodies; the trigger and contact
/// bookkeeping is ours.
///
/// One step (<see cref="Simulate"/>), after the physics-step calls:
/// <list type="number">
/// <item>every collider that a body moves is put where its transform is now (objects move by transform);
/// colliders without a body (standing scenery) are not looked at unless their transform, or an ancestor's,
/// told them of a change since the last step, so still scenery costs a step nothing;</item>
/// <item>the library steps when something is simulated, otherwise only its broad phase is brought up to date;
/// simulated bodies write their place back to their transforms;</item>
/// <item>character bodies are pushed out of solid colliders, onto the ground or down by gravity;</item>
/// <item>this step's pairs are found: a trigger and any other collider overlapping, or two solids touching,
/// where at least one side belongs to a <see cref="Rigidbody"/> or <see cref="CharacterBody"/> (on its
/// object or an ancestor) and the two do not belong to the same one;</item>
/// <item>against the last step's pairs: ended trigger pairs get <see cref="Behaviour.OnTriggerExit"/>, then
/// new trigger pairs <see cref="Behaviour.OnTriggerEnter"/>, then new solid pairs
/// <see cref="Behaviour.OnCollision"/>, each group in registration order of the pair's colliders, on both
/// sides (the collider's object, and the owning body's object when that is another one).</item>
/// </list>
/// A collider that is disabled or destroyed leaves its pairs without exit calls; enabled again, it enters
/// anew. Bodies asleep in the library keep their pairs.
///
/// A collider that cannot be simulated (a place, scale or size that is not a finite number, or a failure
/// inside the library while it is put in place) is reported once with its object's path and taken out,
/// as if disabled, until it is enabled again; the rest of the world goes on.
/// </summary>
public sealed class PhysicsWorld
{
    // A character's contacts flatter than about 50 degrees are ground; steeper ones are walls that push it sideways.
    private const float WalkableCos = 0.64f;

    // Standing on the rim of a step (about 78 degrees from level at most).
    private const float LedgeCos = 0.2f;

    private const float Skin = 1e-3f;

    private readonly World _world;
    private JWorld? _library;
    private readonly List<ColliderBody> _moving = [];
    private readonly List<ColliderBody> _standing = [];
    private readonly List<ColliderBody> _dirty = [];
    private readonly List<ColliderBody> _settling = [];
    private readonly List<(ColliderBody Body, string Problem)> _faults = [];
    private readonly List<ColliderBody> _relist = [];
    private readonly List<ColliderBody> _recheck = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<ColliderBody> _characters = [];
    private readonly List<ColliderBody> _terrains = [];
    private readonly List<ColliderBody> _fastMovers = [];
    private Dictionary<long, ContactPair> _pairs = [];
    private Dictionary<long, ContactPair> _nextPairs = [];
    private readonly List<ContactPair> _exits = [];
    private readonly List<ContactPair> _enters = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly HashSet<Collider> _seen = [];
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _onProxyPair;
    private readonly DynamicTree.RayCastFilterPre _raySolid;
    private readonly DynamicTree.RayCastFilterPre _rayAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _groundPost;
    private readonly DynamicTree.SweepCastFilterPre _fastPre;
    private ColliderBody? _sweeping;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId = 1;
    private int _simulatedCount;
    private string? _reportedStepFailure;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _onProxyPair = OnProxyPair;
        _raySolid = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody { IsTrigger: false } };
        _rayAll = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody };
        _sweepPre = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody other } && _sweeping is { } self && BlocksCharacter(self, other);
        // Lower than walkable, so that the edge of a ledge within a step's height holds the body; a hit at the
        // sweep's very start is the body already inside something, which the ground must not lift it out of.
        _groundPost = r => r.Lambda > 1e-5f && -r.Normal.Y >= LedgeCos; // the normal points from the body down to the ground
        _fastPre = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody other } && _sweeping is { } self && other != self
            && !other.IsTrigger && (other.Owner is null || other.Owner != self.Owner);
    }

    /// <summary>Acceleration of falling bodies and characters, units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_library is not null)
                _library.Gravity = JitterMath.ToJ(value);
        }
    }

    public int ColliderCount => _moving.Count + _standing.Count;

    // Made with the first collider: most worlds in tests, and scenes of menus only, never need one.
    private JWorld Library => _library ??= CreateLibrary();

    private JWorld CreateLibrary()
    {
        var library = new JWorld { Gravity = JitterMath.ToJ(_gravity), BroadPhaseFilter = new SimulationFilter() };
        // Two colliders that no body moves never report anything; keeping them out of the pair set keeps
        // standing scenery from filling it.
        library.DynamicTree.Filter = static (a, b) =>
            a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody != sb.RigidBody
            && (((ColliderBody)sa.RigidBody.Tag!).Owner is not null || ((ColliderBody)sb.RigidBody.Tag!).Owner is not null);
        return library;
    }

    /// <summary>
    /// A <see cref="Rigidbody"/> or <see cref="CharacterBody"/> on <paramref name="o"/> came or went: the standing
    /// colliders on it and below it check in the next step whether a body now moves them.
    /// </summary>
    internal void OwnersChanged(SceneObject o)
    {
        _colliderScratch.Clear();
        o.GetBehavioursInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.Body is { Standing: true } cb)
                _recheck.Add(cb);
        }
    }

    /// <summary>Pairs overlapping or touching after the last step (triggers and solids).</summary>
    public int PairCount => _pairs.Count;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Body is not null)
            return;
        var cb = new ColliderBody(this, c, _nextId++, Library.CreateRigidBody());
        cb.Body.Tag = cb;
        c.Body = cb;
        c.Transform.Watch(cb);
        if (c is CharacterBody)
        {
            _characters.Add(cb);
            OwnersChanged(c.Object);
        }
        if (c is TerrainCollider)
            _terrains.Add(cb);
        if (TrySync(cb))
            Place(cb);
        TakeOutFaulty();
    }

    internal void Unregister(Collider c)
    {
        if (c.Body is not { } cb)
            return;
        c.Body = null;
        cb.Live = false;
        c.Transform.Unwatch(cb);
        Take(cb);
        if (cb.IsCharacter)
            OwnersChanged(c.Object);
        _characters.Remove(cb);
        _terrains.Remove(cb);
        if (cb.Motion == MotionType.Dynamic)
        {
            _simulatedCount--;
            if (cb.Rigidbody?.Driver == cb)
                cb.Rigidbody.Driver = null;
        }
        try
        {
            Library.Remove(cb.Body);
        }
        catch (Exception e)
        {
            // Only a body the library could not simulate gets here; it is out of our lists already.
            _world.Log.LogError($"{c.GetType().Name} on \"{c.Object.Path}\": the physics library could not remove its body: {e.GetType().Name}: {e.Message}");
        }
        // During a step the pairs found so far hold it too.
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

    // ---- the step ----

    internal void Simulate(float dt)
    {
        if (_library is null)
            return;
        try
        {
            Step(dt);
        }
        catch (Exception e)
        {
            // A fault no single collider could be blamed for: this step's pairs and calls are lost, the
            // last step's pairs stand, and the next step tries again.
            var problem = $"{e.GetType().Name}: {e.Message}";
            if (problem != _reportedStepFailure)
                _world.Log.LogError($"Physics step failed: {problem}\n{e.StackTrace}");
            _reportedStepFailure = problem;
        }
    }

    private void Step(float dt)
    {
        _fastMovers.Clear();
        SyncAll();

        if (_simulatedCount > 0)
        {
            Library.Step(dt, multiThread: false);
            WriteBackSimulated();
        }
        else
        {
            Library.DynamicTree.Update(multiThread: false, dt);
        }

        _nextPairs.Clear();
        if (_characters.Count > 0)
            MoveCharacters(dt);
        TakeOutFaulty();

        Library.DynamicTree.EnumerateOverlaps(_onProxyPair, multiThread: false);
        SweepFastBodies();
        _reportedStepFailure = null;
        int settled = _settling.Count;
        DispatchChanges();
        Settle(settled);
    }

    /// <summary>
    /// A standing collider put in place counts as moved until the end of the step that found its pairs: the
    /// first <paramref name="count"/> were put in place before this step's pairs were found; those put in
    /// place by a call since (a zone enabled by a trigger call) wait for the next step.
    /// </summary>
    private void Settle(int count)
    {
        for (int i = 0; i < count; i++)
            _settling[i].Moved = false;
        _settling.RemoveRange(0, count);
    }

    private void NoteSettling(ColliderBody cb)
    {
        // Bounded by what it holds even while no step runs (a paused game that keeps enabling colliders).
        if (_settling.Count > 2 * ColliderCount + 16)
            _settling.RemoveAll(static b => !b.Live);
        _settling.Add(cb);
    }

    /// <summary>
    /// A transform told a collider that its world place changed. Colliders that a body moves are put in place
    /// every step anyway; a standing one waits in the list of those to put in place in the next step.
    /// </summary>
    internal void PlaceChanged(ColliderBody cb)
    {
        if (!cb.Standing || cb.Dirty || !cb.Live)
            return;
        cb.Dirty = true;
        _dirty.Add(cb);
    }

    /// <summary>
    /// Code changed a collider's settings: a standing one is put in place anew in the next step and its pairs
    /// are tested again even where nothing moved (a zone that became solid beside a sleeping crate).
    /// </summary>
    internal void SettingsChanged(ColliderBody cb)
    {
        cb.Resync = true;
        PlaceChanged(cb);
    }

    private void SyncAll()
    {
        foreach (var cb in _recheck)
        {
            if (cb.Live)
                SyncAndNote(cb, moveNow: true);
        }
        _recheck.Clear();
        for (int i = 0; i < _moving.Count; i++)
            SyncAndNote(_moving[i], moveNow: false);
        // A terrain's heights can be replaced without its transform changing; terrains are few.
        for (int i = 0; i < _terrains.Count; i++)
        {
            var cb = _terrains[i];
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
                Place(cb);
        }
        _relist.Clear();
        TakeOutFaulty();
    }

    private void SyncAndNote(ColliderBody cb, bool moveNow)
    {
        if (TrySync(cb, moveNow) && (cb.Motion == MotionType.Static) != cb.Standing)
            _relist.Add(cb);
    }

    /// <summary>Syncs the body; a collider that cannot be put in place is noted for <see cref="TakeOutFaulty"/>.</summary>
    private bool TrySync(ColliderBody cb, bool moveNow = false)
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
        _faults.Add((cb, problem));
        return false;
    }

    /// <summary>
    /// Takes the colliders found faulty out, as if disabled, after saying why; done between the phases of a
    /// step, never while a list of colliders is being walked.
    /// </summary>
    private void TakeOutFaulty()
    {
        for (int i = 0; i < _faults.Count; i++)
        {
            var (cb, problem) = _faults[i];
            if (!cb.Live)
                continue;
            var c = cb.Collider;
            _world.Log.LogError($"{c.GetType().Name} on \"{c.Object.Path}\": {problem}; it is taken out of the physics until it is enabled again.");
            Unregister(c);
        }
        _faults.Clear();
    }

    /// <summary>Puts the body in the list that matches its motion: standing when nothing moves it.</summary>
    private void Place(ColliderBody cb)
    {
        bool standing = cb.Motion == MotionType.Static;
        if (cb.Slot >= 0 && cb.Standing == standing)
            return;
        if (cb.Slot >= 0)
            Take(cb);
        var list = standing ? _standing : _moving;
        cb.Standing = standing;
        cb.Slot = list.Count;
        list.Add(cb);
    }

    private void Take(ColliderBody cb)
    {
        if (cb.Slot < 0)
            return;
        var list = cb.Standing ? _standing : _moving;
        int last = list.Count - 1;
        var moved = list[last];
        list[cb.Slot] = moved;
        moved.Slot = cb.Slot;
        list.RemoveAt(last);
        cb.Slot = -1;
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
                Library.DynamicTree.DeactivateProxy(s);
        }
        else if (remotion)
        {
            foreach (var s in body.Shapes)
                Library.DynamicTree.ActivateProxy(s);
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
            if (motion == MotionType.Kinematic && _simulatedCount > 0)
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
                _fastMovers.Add(cb);
        }
        if (motion == MotionType.Kinematic && !reshaped && !remotion && !moveNow)
        {
            // Active proxies are refreshed by the broad-phase update that follows; no need to reinsert now.
            body.Data.Position = JitterMath.ToJ(shapePosition);
            body.Data.Orientation = JitterMath.ToJ(rotation);
            if (_simulatedCount > 0)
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
            _simulatedCount--;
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
            _simulatedCount++;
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

    private void WriteBackSimulated()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var cb = _moving[i];
            if (cb.Motion != MotionType.Dynamic)
                continue;
            var t = cb.Collider.Transform;
            var shapePosition = JitterMath.ToV(cb.Body.Position);
            var rotation = Quaternion.Normalize(JitterMath.ToQ(cb.Body.Orientation));
            if (!JitterMath.IsFinite(shapePosition) || !JitterMath.IsFinite(rotation))
            {
                // The simulation blew up for this body; its transform keeps the last good place.
                _faults.Add((cb, $"the simulation moved it to {shapePosition}, which is not a finite place"));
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

    // ---- characters ----

    private void MoveCharacters(float dt)
    {
        bool anyMoved = false;
        for (int i = 0; i < _characters.Count; i++)
        {
            var cb = _characters[i];
            if (cb.Body.Shapes.Count == 0)
                continue;
            var before = cb.Collider.Transform.Position;
            try
            {
                MoveCharacter(cb, dt);
            }
            catch (Exception e)
            {
                _faults.Add((cb, $"the physics library failed while moving it: {e.GetType().Name}: {e.Message}"));
                continue;
            }
            if (cb.Collider.Transform.Position != before)
            {
                anyMoved = true;
                foreach (var s in cb.Body.Shapes)
                    Library.DynamicTree.Update(s);
            }
        }
        if (!anyMoved)
            return;
        // Colliders carried by a character (a trigger volume on the player) follow it before pairs are found.
        for (int i = 0; i < _moving.Count; i++)
        {
            var cb = _moving[i];
            if (!cb.IsCharacter && cb.Owner?.GetBehaviour<CharacterBody>() is not null)
                TrySync(cb, moveNow: true);
        }
    }

    private void MoveCharacter(ColliderBody cb, float dt)
    {
        var ch = (CharacterBody)cb.Collider;
        var t = ch.Transform;
        var capsule = cb.Body.Shapes[0];
        var scale = t.LossyScale;
        var dims = ch.Dimensions(scale);
        float radius = dims.X, halfLength = MathF.Max(0f, dims.Y * 0.5f - dims.X);
        var offset = ch.center * scale;
        float step = MathF.Max(0f, ch.stepHeight);
        var feet = t.Position;
        var up = Vector3.UnitY;

        // Out of walls, except from ground (handled below) and from ledges low enough to step onto.
        for (int iteration = 0; iteration < 4; iteration++)
        {
            bool pushed = false;
            GatherCandidates(feet + offset, radius, halfLength + step);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape shape || shape.RigidBody.Tag is not ColliderBody other || !BlocksCharacter(cb, other))
                    continue;
                ref var data = ref shape.RigidBody.Data;
                var centre = JitterMath.ToJ(feet + offset);
                if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, data.Orientation, centre, data.Position,
                        out var pointA, out var pointB, out var normal, out float depth) || depth <= 1e-5f)
                    continue;
                var n = JitterMath.ToV(normal); // from the capsule towards the obstacle
                if (-n.Y >= WalkableCos)
                    continue;
                // A step: what the body touches is no higher than a step above its feet, and lifted by a
                // step the body clears it.
                if (step > 0 && pointB.Y <= feet.Y + step)
                {
                    var raised = JitterMath.ToJ(feet + offset + up * step);
                    if (!NarrowPhase.Overlap(capsule, shape, JQuaternion.Identity, data.Orientation, raised, data.Position))
                        continue;
                }
                var across = new Vector3(n.X, 0, n.Z);
                float acrossLength = across.Length();
                if (acrossLength > 0.3f)
                {
                    // Walls push sideways only: a push with an upward part would lift the body along the wall.
                    feet -= across / acrossLength * ((depth + Skin) / acrossLength);
                }
                else
                {
                    feet -= n * (depth + Skin);
                    if (n.Y > 0 && ch.VerticalSpeed > 0)
                        ch.VerticalSpeed = 0;
                }
                pushed = true;
                var point = (JitterMath.ToV(pointA) + JitterMath.ToV(pointB)) * 0.5f;
                _nextPairs.TryAdd(ContactPair.KeyOf(cb, other), ContactPair.Touching(cb, other, capsule, shape, point, -n));
            }
            if (!pushed)
                break;
        }

        // Ground: sweep down from a step's height above the feet, far enough to keep to slopes and steps
        // while standing, or as far as gravity takes it in this step while falling.
        bool wasGrounded = ch.IsGrounded;
        float vy = wasGrounded ? 0f : ch.VerticalSpeed + _gravity.Y * dt;
        float drop = wasGrounded ? step + Skin * 10 : MathF.Max(-vy * dt, 0f);
        bool grounded = false;
        var start = feet + offset + up * step;
        _sweeping = cb;
        bool hit = Library.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, JitterMath.ToJ(start),
            new JVector(0, -1, 0), step + drop, _sweepPre, _groundPost,
            out var proxy, out _, out var hitB, out _, out float lambda);
        _sweeping = null;
        if (hit && proxy is RigidBodyShape { RigidBody.Tag: ColliderBody ground } groundShape)
        {
            feet.Y = feet.Y + step - lambda;
            grounded = true;
            var point = JitterMath.ToV(hitB);
            _nextPairs.TryAdd(ContactPair.KeyOf(cb, ground), ContactPair.Touching(cb, ground, capsule, groundShape, point, up));
        }
        else if (vy > 0 || !wasGrounded)
        {
            feet.Y += vy * dt;
        }

        // A terrain is a floor even where a fast fall would pass between its triangles.
        for (int i = 0; i < _terrains.Count; i++)
        {
            var terrain = (TerrainCollider)_terrains[i].Collider;
            if (_terrains[i].Body.Shapes.Count == 0 || !terrain.Covers(feet.X, feet.Z))
                continue;
            float h = terrain.SampleHeight(feet.X, feet.Z);
            if (feet.Y < h)
            {
                feet.Y = h;
                grounded = true;
                var tb = _terrains[i];
                _nextPairs.TryAdd(ContactPair.KeyOf(cb, tb), ContactPair.Touching(cb, tb, capsule, tb.Body.Shapes[0], feet, up));
            }
        }

        if (!JitterMath.IsFinite(feet) || !float.IsFinite(vy))
        {
            _faults.Add((cb, $"it was moved to {feet}, which is not a finite place"));
            return;
        }
        ch.IsGrounded = grounded;
        ch.VerticalSpeed = grounded ? 0f : vy;
        if (feet != t.Position)
            t.Position = feet;
        cb.Position = t.Position + offset;
        cb.Body.Data.Position = JitterMath.ToJ(cb.Position);
        cb.Body.Data.Orientation = JQuaternion.Identity;
    }

    /// <summary>A character is kept out of solid colliders that no rigidbody moves, and out of other characters.</summary>
    private static bool BlocksCharacter(ColliderBody self, ColliderBody other) =>
        other != self && !other.IsTrigger && (other.Owner is null || (other.IsCharacter && other.Owner != self.Owner));

    private void GatherCandidates(Vector3 centre, float radius, float halfHeight)
    {
        _candidates.Clear();
        var extent = new Vector3(radius + Skin, radius + halfHeight + Skin, radius + Skin);
        var box = new JBoundingBox(JitterMath.ToJ(centre - extent), JitterMath.ToJ(centre + extent));
        var sink = new ProxySink(_candidates);
        Library.DynamicTree.Query(ref sink, box);
    }

    // ---- pairs ----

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

    /// <summary>
    /// A solid kinematic body that moved further in one step than its own size is swept along its path, so
    /// that a bullet cannot pass through a wall between two steps.
    /// </summary>
    private void SweepFastBodies()
    {
        for (int i = 0; i < _fastMovers.Count; i++)
        {
            var cb = _fastMovers[i];
            var travel = cb.Position - cb.PreviousPosition;
            float distance = travel.Length();
            var shape = cb.Body.Shapes[0];
            _sweeping = cb;
            bool hit = Library.DynamicTree.SweepCast(shape, JitterMath.ToJ(cb.Rotation), JitterMath.ToJ(cb.PreviousPosition),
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

    private void DispatchChanges()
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
            SendTriggerExit(pair.A.Collider, pair.B.Collider);
            if (pair.A.Live && pair.B.Live)
                SendTriggerExit(pair.B.Collider, pair.A.Collider);
        }
        foreach (var pair in _enters)
        {
            if (!pair.Trigger || !pair.A.Live || !pair.B.Live)
                continue;
            SendTriggerEnter(pair.A.Collider, pair.B.Collider);
            if (pair.A.Live && pair.B.Live)
                SendTriggerEnter(pair.B.Collider, pair.A.Collider);
        }
        foreach (var pair in _enters)
        {
            if (pair.Trigger || !pair.A.Live || !pair.B.Live)
                continue;
            var (point, normal) = pair.HasContact ? (pair.Point, pair.Normal) : ContactOf(pair);
            SendCollision(new Collision(pair.A.Collider, pair.B.Collider, point, normal));
            if (pair.A.Live && pair.B.Live)
                SendCollision(new Collision(pair.B.Collider, pair.A.Collider, point, -normal));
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

    // ---- queries ----

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/>, within <paramref name="maxDistance"/>;
    /// triggers only when asked. It sees colliders where the last physics step put them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (_library is null || !(maxDistance > 0) || !(direction.LengthSquared() > 1e-12f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
            return false;
        var dir = Vector3.Normalize(direction);
        if (!Library.DynamicTree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(dir), maxDistance, includeTriggers ? _rayAll : _raySolid, null,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape { RigidBody.Tag: ColliderBody cb })
            return false;
        hit = new RaycastHit(cb.Collider, origin + dir * lambda, JitterMath.ToV(normal), lambda);
        return true;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider that overlaps the sphere, once each, in
    /// registration order; returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_library is null || !(radius > 0) || !float.IsFinite(center.X + center.Y + center.Z))
            return 0;
        GatherCandidates(center, radius, 0f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var c = JitterMath.ToJ(center);
        _seen.Clear();
        int first = results.Count;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape { RigidBody.Tag: ColliderBody cb } shape)
                continue;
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
        public int Compare(Collider? x, Collider? y) => (x?.Body?.Id ?? 0).CompareTo(y?.Body?.Id ?? 0);
    }

    // ---- calls ----

    internal void SendTriggerEnter(Collider self, Collider other) => SendTo(self, other, static (b, o) => b.OnTriggerEnter(o));

    internal void SendTriggerExit(Collider self, Collider other) => SendTo(self, other, static (b, o) => b.OnTriggerExit(o));

    internal void SendCollision(Collision collision) => SendTo(collision.Collider, collision, static (b, c) => b.OnCollision(c));

    /// <summary>Calls the behaviours of the collider's object, then those of the body that owns it when that is another object.</summary>
    private void SendTo<T>(Collider self, T arg, Action<Behaviour, T> call)
    {
        var obj = self.Object;
        CallAll(obj, arg, call);
        var owner = self.Body?.Owner;
        if (owner is not null && owner != obj)
            CallAll(owner, arg, call);
    }

    private void CallAll<T>(SceneObject obj, T arg, Action<Behaviour, T> call)
    {
        var behaviours = obj.Behaviours;
        // Indexed: a handler may add behaviours to the object it is called on.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled)
                continue;
            try
            {
                call(b, arg);
            }
            catch (Exception e)
            {
                _world.ReportException(b, e);
            }
        }
    }
}
