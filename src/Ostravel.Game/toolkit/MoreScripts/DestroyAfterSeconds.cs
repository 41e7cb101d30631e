using System.Collections;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Destroys its own object, children included, <see cref="timer"/> seconds after creation.</summary>
public sealed class DestroyAfterSeconds : Behaviour
{
    public float timer = 3;

    protected override void Create() => StartRoutine(DestroyLater(timer));

    private IEnumerator DestroyLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        World.Destroy(Object);
    }
}
