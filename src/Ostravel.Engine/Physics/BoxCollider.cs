/*
 * Builds one library box from size and world scale; the finite check, the change test and the
 * build share Extents, so they agree on dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>A box of <see cref="size"/> (full extents, in the object's axes) around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>
    /// NaN equals nothing, so ShapeChanged is true until BuildShapes first runs.
    /// </summary>
    private Vector3 _built = new(float.NaN);

    internal override Vector3 LocalCenter => center;

    internal override string? ShapeProblem(Vector3 scale) =>
        CenterProblem(center) ?? (JitterMath.IsFinite(Extents(scale)) ? null : $"its size {size} at scale {scale} is not a finite size");

    internal override bool ShapeChanged(Vector3 scale) => Extents(scale) != _built;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        _built = Extents(scale);
        shapes.Add(new BoxShape(JitterMath.ToJ(_built)));
    }

    /// <summary>
    /// Size 2 at scale -3 gives 6, and 0 gives 0.0001.
    /// </summary>
    private Vector3 Extents(Vector3 scale) =>
        new(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
}
