using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>
/// A collider on a scene object; a trigger reports overlaps instead of blocking. Its place is the object's
/// world place, so objects move their colliders by moving their transforms: a collider that a body moves
/// is put in place at every physics step, a standing one in the step after its transform or an ancestor's
/// changed. The shape settings of a moving collider or a terrain are read at every step; a standing
/// collider reads them when it joins the physics, when its place changes and after <see cref="SettingsChanged"/>.
/// A subclass that overrides <see cref="OnEnable"/> or <see cref="OnDisable"/> must call the base: that is
/// where the collider joins and leaves the physics world.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    /// <summary>Physics bookkeeping while the collider is registered; null while it is not.</summary>
    internal ColliderBody? Body { get; set; }

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Offset of the shape from the object's origin, in the object's own axes, before scaling.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>True when the settings or the world scale differ from those the current shapes were built for.</summary>
    internal abstract bool ShapeChanged(Vector3 scale);

    /// <summary>What in the settings cannot make a shape at this world scale (a number that is not finite), or null.</summary>
    internal abstract string? ShapeProblem(Vector3 scale);

    /// <summary>Builds the shapes for the current settings and remembers what they were built from.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes);

    /// <summary>Whether the shape turns with the object; a terrain lies flat whatever its object's rotation.</summary>
    internal virtual bool FollowsRotation => true;

    /// <summary>
    /// Call after changing the settings (size, center, <see cref="isTrigger"/>, ...) of a standing collider,
    /// one that no body moves, so that the next physics step rebuilds its shape and tests its pairs again.
    /// </summary>
    public void SettingsChanged()
    {
        if (Body is { } cb)
            World.Physics.SettingsChanged(cb);
    }

    private protected static string? CenterProblem(Vector3 center) =>
        JitterMath.IsFinite(center) ? null : $"its center {center} is not a finite number";

    private protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
