using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    internal const float Skin = 1e-3f;

    private readonly List<ColliderBody> _moving = [];
    private readonly List<ColliderBody> _standing = [];
    private readonly List<ColliderBody> _characters = [];
    private readonly List<ColliderBody> _terrains = [];
    private readonly List<(ColliderBody Body, string Problem)> _faults = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly BodySync _sync;
    private readonly CharacterMover _mover;
    private readonly PairTracker _pairs;
    private readonly PhysicsQueries _queries;
    private JWorld? _library;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId = 1;
    private string? _reportedStepFailure;

    internal PhysicsWorld(World world)
    {
        World = world;
        _sync = new BodySync(this);
        _pairs = new PairTracker(this);
        _queries = new PhysicsQueries(this);
        _mover = new CharacterMover(this, _sync, _pairs, _queries);
    }

    internal World World { get; }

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

    /// <summary>Pairs overlapping or touching after the last step (triggers and solids).</summary>
    public int PairCount => _pairs.Count;

    /// <summary>
    /// Pairs the broad phase holds as candidates: those whose padded boxes overlap, and those that stopped
    /// overlapping and wait for the library's incremental pruning to reach them. Every step walks them all.
    /// </summary>
    public int CandidatePairCount => _library?.DynamicTree.HashSetInfo.Count ?? 0;

    internal bool HasLibrary => _library is not null;

    // Made with the first collider: most worlds in tests, and scenes of menus only, never need one.
    internal JWorld Library => _library ??= CreateLibrary();

    /// <summary>Colliders that a body moves, put in place every step.</summary>
    internal List<ColliderBody> Moving => _moving;

    internal List<ColliderBody> Terrains => _terrains;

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
                _sync.Recheck(cb);
        }
    }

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
        if (_sync.TrySync(cb))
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
        _sync.Released(cb);
        try
        {
            Library.Remove(cb.Body);
        }
        catch (Exception e)
        {
            // Only a body the library could not simulate gets here; it is out of our lists already.
            World.Log.LogError($"{c.GetType().Name} on \"{c.Object.Path}\": the physics library could not remove its body: {e.GetType().Name}: {e.Message}");
        }
        _pairs.Forget(cb);
    }

    /// <summary>Puts the body in the list that matches its motion: standing when nothing moves it.</summary>
    internal void Place(ColliderBody cb)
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

    /// <summary>A transform told a collider that its world place changed; a standing one is put in place in the next step.</summary>
    internal void PlaceChanged(ColliderBody cb) => _sync.PlaceChanged(cb);

    /// <summary>
    /// Code changed a collider's settings: a standing one is put in place anew in the next step and its pairs
    /// are tested again even where nothing moved (a zone that became solid beside a sleeping crate).
    /// </summary>
    internal void SettingsChanged(ColliderBody cb)
    {
        cb.Resync = true;
        _sync.PlaceChanged(cb);
    }

    // ---- faults ----

    /// <summary>Notes a collider that cannot be simulated; it is taken out by <see cref="TakeOutFaulty"/>.</summary>
    internal void Fault(ColliderBody cb, string problem) => _faults.Add((cb, problem));

    /// <summary>
    /// Takes the colliders found faulty out, as if disabled, after saying why; done between the phases of a
    /// step, never while a list of colliders is being walked.
    /// </summary>
    internal void TakeOutFaulty()
    {
        for (int i = 0; i < _faults.Count; i++)
        {
            var (cb, problem) = _faults[i];
            if (!cb.Live)
                continue;
            var c = cb.Collider;
            World.Log.LogError($"{c.GetType().Name} on \"{c.Object.Path}\": {problem}; it is taken out of the physics until it is enabled again.");
            Unregister(c);
        }
        _faults.Clear();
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
                World.Log.LogError($"Physics step failed: {problem}\n{e.StackTrace}");
            _reportedStepFailure = problem;
        }
    }

    private void Step(float dt)
    {
        _sync.SyncAll();

        if (_sync.SimulatedCount > 0)
        {
            Library.Step(dt, multiThread: false);
            _sync.WriteBackSimulated();
        }
        else
        {
            Library.DynamicTree.Update(multiThread: false, dt);
        }

        _pairs.BeginStep();
        if (_characters.Count > 0)
            _mover.MoveCharacters(_characters, dt);
        TakeOutFaulty();

        _pairs.FindPairs(_sync.FastMovers, _sync.Settling);
        _reportedStepFailure = null;
        int settled = _sync.SettlingCount;
        _pairs.DispatchChanges();
        _sync.Settle(settled);
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/>, within <paramref name="maxDistance"/>;
    /// triggers only when asked, and none that <paramref name="skip"/> says to pass through. It sees
    /// colliders where the last physics step put them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false, Func<Collider, bool>? skip = null) =>
        _queries.Raycast(origin, direction, maxDistance, out hit, includeTriggers, skip);

    /// <summary>
    /// Adds to <paramref name="results"/> every collider that overlaps the sphere, once each, in
    /// registration order; returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false) =>
        _queries.OverlapSphere(center, radius, results, includeTriggers);
}
