using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>
/// Two colliders overlapping or touching in one step, A being the one registered first. For solid pairs
/// <see cref="Normal"/> points from B towards A once <see cref="HasContact"/> is set.
/// </summary>
internal readonly record struct ContactPair(
    long Key, ColliderBody A, ColliderBody B, RigidBodyShape ShapeA, RigidBodyShape ShapeB, bool Trigger,
    bool HasContact = false, Vector3 Point = default, Vector3 Normal = default)
{
    public static long KeyOf(ColliderBody a, ColliderBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public static ContactPair Of(ColliderBody a, ColliderBody b, RigidBodyShape shapeA, RigidBodyShape shapeB, bool trigger) =>
        a.Id < b.Id
            ? new ContactPair(KeyOf(a, b), a, b, shapeA, shapeB, trigger)
            : new ContactPair(KeyOf(a, b), b, a, shapeB, shapeA, trigger);

    /// <summary>A solid contact with its point, <paramref name="normalTowardsA"/> pointing from b to a.</summary>
    public static ContactPair Touching(ColliderBody a, ColliderBody b, RigidBodyShape shapeA, RigidBodyShape shapeB, Vector3 point, Vector3 normalTowardsA) =>
        a.Id < b.Id
            ? new ContactPair(KeyOf(a, b), a, b, shapeA, shapeB, false, true, point, normalTowardsA)
            : new ContactPair(KeyOf(a, b), b, a, shapeB, shapeA, false, true, point, -normalTowardsA);
}
