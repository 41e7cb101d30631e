using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>
/// The player's body: an upright capsule, moved by behaviours through its transform. In every physics
/// step, after the physics-step calls, it is pushed out of solid colliders that have no
/// <see cref="Rigidbody"/>, climbs ledges up to <see cref="stepHeight"/>, stands on terrain and solid tops,
/// and falls under gravity when nothing holds it. With the default <see cref="center"/> the capsule's
/// bottom is at the object's origin, so the object's position is where its feet are.
///
/// Colliders of rigidbodies (bullets, creatures, crates) do not push it; a simulated crate is pushed by it
/// instead. The ground it stands on and a wall it is pushed out of are solid contacts: both sides get
/// <see cref="Behaviour.OnCollision"/> once when the contact begins, again after it ended (standing still
/// against a wall ends it). It is a solid collider for triggers too: walking into a zone calls
/// <see cref="Behaviour.OnTriggerEnter"/> on the zone and on the player's object.
/// </summary>
public sealed class CharacterBody : Collider
{
    public Vector3 center = new(0f, 0.9f, 0f);
    public float radius = 0.4f;
    public float height = 1.8f;
    public float stepHeight = 0.3f;

    private Vector2 _built = new(float.NaN);

    /// <summary>True while it stands on something (set by the last physics step).</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Vertical speed from gravity, units per second (negative while falling).</summary>
    public float VerticalSpeed { get; internal set; }

    internal override Vector3 LocalCenter => center;

    // The capsule stays upright whatever the object's rotation: turning the player must not tip its body.
    internal override bool FollowsRotation => false;

    internal override string? ShapeProblem(Vector3 scale) =>
        CenterProblem(center) ?? (Dimensions(scale) is var d && float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(stepHeight)
            ? null : $"its radius {radius}, height {height} and step height {stepHeight} at scale {scale} are not finite sizes");

    internal override bool ShapeChanged(Vector3 scale) => Dimensions(scale) != _built;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        _built = Dimensions(scale);
        shapes.Add(new CapsuleShape(_built.X, MathF.Max(0f, _built.Y - 2f * _built.X)));
    }

    internal Vector2 Dimensions(Vector3 scale) => CapsuleCollider.CapsuleDimensions(radius, height, scale);
}
