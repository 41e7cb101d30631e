using System.Numerics;

namespace Ostravel.Engine;

/// <summary>A solid contact between two colliders, as seen from one of them.</summary>
public sealed class Collision(Collider collider, Collider other, Vector3 point, Vector3 normal)
{
    public Collider Collider { get; } = collider;
    public Collider Other { get; } = other;
    public SceneObject OtherObject => Other.Object;
    public Vector3 Point { get; } = point;

    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; } = normal;
}
