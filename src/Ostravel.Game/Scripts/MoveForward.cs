using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Drives its object straight ahead.</summary>
public sealed class MoveForward : Behaviour
{
    public float speed = 2; // units per second

    protected override void PhysicsStep() => Transform.Translate(new Vector3(0, 0, speed * World.Clock.FixedDeltaTime));
}
