using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>
/// A capsule along the object's own y axis around <see cref="center"/>; <see cref="height"/> is its full
/// length, caps included (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    private Vector2 _built = new(float.NaN);

    internal override Vector3 LocalCenter => center;

    internal override string? ShapeProblem(Vector3 scale) =>
        CenterProblem(center) ?? (Dimensions(scale) is var d && float.IsFinite(d.X) && float.IsFinite(d.Y)
            ? null : $"its radius {radius} and height {height} at scale {scale} are not a finite size");

    internal override bool ShapeChanged(Vector3 scale) => Dimensions(scale) != _built;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        _built = Dimensions(scale);
        shapes.Add(new CapsuleShape(_built.X, MathF.Max(0f, _built.Y - 2f * _built.X)));
    }

    /// <summary>Radius and full height after the world scale (x/z scale the radius, y the height).</summary>
    internal Vector2 Dimensions(Vector3 scale) => CapsuleDimensions(radius, height, scale);

    internal static Vector2 CapsuleDimensions(float radius, float height, Vector3 scale)
    {
        float r = Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = MathF.Max(Positive(height * scale.Y), 2f * r);
        return new Vector2(r, h);
    }
}
