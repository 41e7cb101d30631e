using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Moves its object in a straight line to <see cref="destination"/> at <see cref="speed"/> metres per second, and stops there.</summary>
public sealed class MoveTo : Behaviour
{
    public SceneObject? destination;
    public float speed = 4f;

    // held where it is until released, as a helicopter waits for its passenger
    public bool holding;

    public bool Arrived { get; private set; }

    protected override void Update()
    {
        if (destination is null || destination.IsDestroyed || holding)
            return;
        var here = Transform.Position;
        var to = destination.Transform.Position - here;
        float step = speed * World.Clock.DeltaTime;
        float d = to.Length();
        Arrived = d <= step;
        Transform.Position = Arrived ? destination.Transform.Position : here + to / d * step;
    }
}
