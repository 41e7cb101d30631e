using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Spins its object about its own forward axis.</summary>
public sealed class RotatingWheel : Behaviour
{
    public float RotationSpeed = 3; // degrees per physics step, not per second

    protected override void PhysicsStep() => Transform.Rotate(Vector3.UnitZ, RotationSpeed);
}
