/*
 * Supplies a single sphere shape and reports a shape change only when the scaled radius differs
 * from the one last built, so moving the center alone does not count.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>A sphere around <see cref="center"/>; the largest axis of the world scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    /// <summary>
    /// NaN is unequal to every number, so ShapeChanged holds until the first build.
    /// </summary>
    private float _built = float.NaN;

    internal override Vector3 LocalCenter => center;

    internal override string? ShapeProblem(Vector3 scale) =>
        CenterProblem(center) ?? (float.IsFinite(Radius(scale)) ? null : $"its radius {radius} at scale {scale} is not a finite size");

    internal override bool ShapeChanged(Vector3 scale) => Radius(scale) != _built;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        _built = Radius(scale);
        shapes.Add(new SphereShape(_built));
    }

    /// <summary>
    /// Radius 0.5 at scale (1, -3, 2) passes 0.5 × 3 = 1.5 to Positive.
    /// </summary>
    private float Radius(Vector3 scale) =>
        Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}
