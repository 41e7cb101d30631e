using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Marks its object, and the colliders on it and below it, as a moving body: only pairs in which at least
/// one side is a moving body report trigger and collision calls. A kinematic body (the default) goes where
/// its transform is put. A non-kinematic one falls under gravity and is pushed by solid colliders; the
/// simulation then drives its transform through the first collider on its own object.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool isKinematic = true;
    public float mass = 1f;
    public bool useGravity = true;

    internal ColliderBody? Driver { get; set; }

    protected internal override void OnEnable() => World.Physics.OwnersChanged(Object);
    protected internal override void OnDisable() => World.Physics.OwnersChanged(Object);

    /// <summary>World velocity of a simulated body, in units per second; zero for a kinematic one.</summary>
    public Vector3 Velocity
    {
        get => Driver?.Velocity ?? Vector3.Zero;
        set => Driver?.SetVelocity(value);
    }
}
