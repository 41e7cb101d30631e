using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Physics;

/// <summary>Moves by transform in every physics step and turns back at the edges of a square, as walkers do.</summary>
public sealed class Wanderer : Behaviour
{
    public Vector3 velocity;
    public float half;

    protected override void PhysicsStep()
    {
        var p = Transform.Position + velocity * World.Clock.DeltaTime;
        if (MathF.Abs(p.X) > half)
            velocity.X = -velocity.X;
        if (MathF.Abs(p.Z) > half)
            velocity.Z = -velocity.Z;
        Transform.Position = p;
    }
}
