using System.Collections;
using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Firing;

/// <summary>Flies straight ahead for at most 3 seconds; its first solid contact leaves an impact and ends it.</summary>
public sealed class BulletMover : Behaviour
{
    public float speed = 30;
    public Template? impactTemplate;

    private readonly MissingSettings _missing = new();

    protected override void Create() => StartRoutine(Expire());

    private IEnumerator Expire()
    {
        yield return Wait.Seconds(3);
        World.Destroy(Object);
    }

    protected override void PhysicsStep() => Transform.Translate(new Vector3(0, 0, speed * World.Clock.FixedDeltaTime));

    protected override void OnCollision(Collision collision)
    {
        // Several contacts can arrive in one step; the bullet ends at the first.
        if (Object.IsDestroyPending)
            return;
        World.Log.Log("Collided!");
        if (impactTemplate is null)
            _missing.Report(this, "impactTemplate");
        else
            World.Instantiate(impactTemplate, Transform.Position, Transform.Rotation);
        World.Destroy(Object);
    }
}
