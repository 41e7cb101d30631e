using System.Numerics;

namespace Ostravel.Engine.Tests.Physics;

/// <summary>Moves its object by <see cref="velocity"/> (units per second) in every physics step, as game behaviours do.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 velocity;

    protected internal override void PhysicsStep() => Transform.Position += velocity * World.Clock.DeltaTime;
}
