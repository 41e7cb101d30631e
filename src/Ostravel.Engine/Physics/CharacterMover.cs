using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ostravel.Engine;

/// <summary>
/// Moves character bodies after the library's step: out of walls, then onto the ground (stepping up ledges
/// no higher than the step height) or down by gravity, and never through a terrain. What a character
/// touches on the way becomes a contact pair of this step.
/// </summary>
internal sealed class CharacterMover
{
    // A character's contacts flatter than about 50 degrees are ground; steeper ones are walls that push it sideways.
    private const float WalkableCos = 0.64f;

    // Standing on the rim of a step (about 78 degrees from level at most).
    private const float LedgeCos = 0.2f;

    private const float Skin = PhysicsWorld.Skin;

    private readonly PhysicsWorld _physics;
    private readonly PairTracker _pairs;
    private readonly PhysicsQueries _queries;
    private readonly BodySync _sync;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _groundPost;
    private ColliderBody? _sweeping;

    /// <summary>One character's move in one step: its capsule, and where its feet are so far.</summary>
    private struct Move
    {
        public ColliderBody Body;
        public CharacterBody Character;
        public RigidBodyShape Capsule;
        public Vector3 Offset;
        public float Radius;
        public float HalfLength;
        public float Step;
        public Vector3 Feet;
    }

    public CharacterMover(PhysicsWorld physics, BodySync sync, PairTracker pairs, PhysicsQueries queries)
    {
        _physics = physics;
        _sync = sync;
        _pairs = pairs;
        _queries = queries;
        _sweepPre = p => p is RigidBodyShape { RigidBody.Tag: ColliderBody other } && _sweeping is { } self && BlocksCharacter(self, other);
        // Lower than walkable, so that the edge of a ledge within a step's height holds the body; a hit at the
        // sweep's very start is the body already inside something, which the ground must not lift it out of.
        _groundPost = r => r.Lambda > 1e-5f && -r.Normal.Y >= LedgeCos; // the normal points from the body down to the ground
    }

    public void MoveCharacters(List<ColliderBody> characters, float dt)
    {
        bool anyMoved = false;
        for (int i = 0; i < characters.Count; i++)
        {
            var cb = characters[i];
            if (cb.Body.Shapes.Count == 0)
                continue;
            var before = cb.Collider.Transform.Position;
            try
            {
                MoveCharacter(cb, dt);
            }
            catch (Exception e)
            {
                _physics.Fault(cb, $"the physics library failed while moving it: {e.GetType().Name}: {e.Message}");
                continue;
            }
            if (cb.Collider.Transform.Position != before)
            {
                anyMoved = true;
                foreach (var s in cb.Body.Shapes)
                    _physics.Library.DynamicTree.Update(s);
            }
        }
        if (!anyMoved)
            return;
        // Colliders carried by a character (a trigger volume on the player) follow it before pairs are found.
        var moving = _physics.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            var cb = moving[i];
            if (!cb.IsCharacter && cb.Owner?.GetBehaviour<CharacterBody>() is not null)
                _sync.TrySync(cb, moveNow: true);
        }
    }

    private void MoveCharacter(ColliderBody cb, float dt)
    {
        var ch = (CharacterBody)cb.Collider;
        var t = ch.Transform;
        var scale = t.LossyScale;
        var dims = ch.Dimensions(scale);
        var move = new Move
        {
            Body = cb,
            Character = ch,
            Capsule = cb.Body.Shapes[0],
            Offset = ch.center * scale,
            Radius = dims.X,
            HalfLength = MathF.Max(0f, dims.Y * 0.5f - dims.X),
            Step = MathF.Max(0f, ch.stepHeight),
            Feet = t.Position,
        };

        PushOutOfWalls(ref move);
        bool grounded = SettleOnGround(ref move, dt, out float vy);
        grounded |= KeepAboveTerrains(ref move);

        if (!JitterMath.IsFinite(move.Feet) || !float.IsFinite(vy))
        {
            _physics.Fault(cb, $"it was moved to {move.Feet}, which is not a finite place");
            return;
        }
        ch.IsGrounded = grounded;
        ch.VerticalSpeed = grounded ? 0f : vy;
        if (move.Feet != t.Position)
            t.Position = move.Feet;
        cb.Position = t.Position + move.Offset;
        cb.Body.Data.Position = JitterMath.ToJ(cb.Position);
        cb.Body.Data.Orientation = JQuaternion.Identity;
    }

    /// <summary>Out of walls, except from ground (<see cref="SettleOnGround"/>) and from ledges low enough to step onto.</summary>
    private void PushOutOfWalls(ref Move move)
    {
        var cb = move.Body;
        var up = Vector3.UnitY;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            bool pushed = false;
            var candidates = _queries.GatherCandidates(move.Feet + move.Offset, move.Radius, move.HalfLength + move.Step);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not RigidBodyShape shape || shape.RigidBody.Tag is not ColliderBody other || !BlocksCharacter(cb, other))
                    continue;
                ref var data = ref shape.RigidBody.Data;
                var centre = JitterMath.ToJ(move.Feet + move.Offset);
                if (!NarrowPhase.MprEpa(move.Capsule, shape, JQuaternion.Identity, data.Orientation, centre, data.Position,
                        out var pointA, out var pointB, out var normal, out float depth) || depth <= 1e-5f)
                    continue;
                var n = JitterMath.ToV(normal); // from the capsule towards the obstacle
                if (-n.Y >= WalkableCos)
                    continue;
                // A step: what the body touches is no higher than a step above its feet, and lifted by a
                // step the body clears it.
                if (move.Step > 0 && pointB.Y <= move.Feet.Y + move.Step)
                {
                    var raised = JitterMath.ToJ(move.Feet + move.Offset + up * move.Step);
                    if (!NarrowPhase.Overlap(move.Capsule, shape, JQuaternion.Identity, data.Orientation, raised, data.Position))
                        continue;
                }
                var across = new Vector3(n.X, 0, n.Z);
                float acrossLength = across.Length();
                if (acrossLength > 0.3f)
                {
                    // Walls push sideways only: a push with an upward part would lift the body along the wall.
                    move.Feet -= across / acrossLength * ((depth + Skin) / acrossLength);
                }
                else
                {
                    move.Feet -= n * (depth + Skin);
                    if (n.Y > 0 && move.Character.VerticalSpeed > 0)
                        move.Character.VerticalSpeed = 0;
                }
                pushed = true;
                var point = (JitterMath.ToV(pointA) + JitterMath.ToV(pointB)) * 0.5f;
                _pairs.Touch(cb, other, move.Capsule, shape, point, -n);
            }
            if (!pushed)
                break;
        }
    }

    /// <summary>
    /// Ground: sweeps down from a step's height above the feet, far enough to keep to slopes and steps while
    /// standing, or as far as gravity takes it in this step while falling. Gives the vertical speed after the step.
    /// </summary>
    private bool SettleOnGround(ref Move move, float dt, out float vy)
    {
        var cb = move.Body;
        var ch = move.Character;
        var up = Vector3.UnitY;
        bool wasGrounded = ch.IsGrounded;
        vy = wasGrounded ? 0f : ch.VerticalSpeed + _physics.Gravity.Y * dt;
        float drop = wasGrounded ? move.Step + Skin * 10 : MathF.Max(-vy * dt, 0f);
        var start = move.Feet + move.Offset + up * move.Step;
        _sweeping = cb;
        bool hit = _physics.Library.DynamicTree.SweepCastCapsule(move.Radius, move.HalfLength, JQuaternion.Identity, JitterMath.ToJ(start),
            new JVector(0, -1, 0), move.Step + drop, _sweepPre, _groundPost,
            out var proxy, out _, out var hitB, out _, out float lambda);
        _sweeping = null;
        if (hit && proxy is RigidBodyShape { RigidBody.Tag: ColliderBody ground } groundShape)
        {
            move.Feet.Y = move.Feet.Y + move.Step - lambda;
            _pairs.Touch(cb, ground, move.Capsule, groundShape, JitterMath.ToV(hitB), up);
            return true;
        }
        if (vy > 0 || !wasGrounded)
            move.Feet.Y += vy * dt;
        return false;
    }

    /// <summary>A terrain is a floor even where a fast fall would pass between its triangles.</summary>
    private bool KeepAboveTerrains(ref Move move)
    {
        bool grounded = false;
        var terrains = _physics.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var tb = terrains[i];
            var terrain = (TerrainCollider)tb.Collider;
            if (tb.Body.Shapes.Count == 0 || !terrain.Covers(move.Feet.X, move.Feet.Z))
                continue;
            float h = terrain.SampleHeight(move.Feet.X, move.Feet.Z);
            if (move.Feet.Y < h)
            {
                move.Feet.Y = h;
                grounded = true;
                _pairs.Touch(move.Body, tb, move.Capsule, tb.Body.Shapes[0], move.Feet, Vector3.UnitY);
            }
        }
        return grounded;
    }

    /// <summary>A character is kept out of solid colliders that no rigidbody moves, and out of other characters.</summary>
    private static bool BlocksCharacter(ColliderBody self, ColliderBody other) =>
        other != self && !other.IsTrigger && (other.Owner is null || (other.IsCharacter && other.Owner != self.Owner));
}
