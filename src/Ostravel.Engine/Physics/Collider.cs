using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostravel.Engine;

/// <summary>
/// A collider on a scene object; a trigger reports overlaps instead of blocking. Its place is the object's
/// world place, read at every physics step, so objects move their colliders by moving their transforms.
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

    /// <summary>Builds the shapes for the current settings and remembers what they were built from.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes);

    /// <summary>Whether the shape turns with the object; a terrain lies flat whatever its object's rotation.</summary>
    internal virtual bool FollowsRotation => true;

    private protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
