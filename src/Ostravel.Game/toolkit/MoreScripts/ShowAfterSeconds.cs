/*
 * Hides one object on creation and runs a routine on its own object that shows the target again
 * after the wait.
 */
using System.Collections;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Switches <see cref="target"/> off when created and on again <see cref="timer"/> seconds later.</summary>
public sealed class ShowAfterSeconds : Behaviour
{
    public SceneObject? target;
    public float timer = 3;

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        if (target is null)
        {
            _missing.Report(this, "target");
            return;
        }
        target.SetActive(false);
        // If the target is this object or one of its parents, it is inactive by now, so no routine
        // starts and the target stays off.
        if (Object.ActiveInHierarchy)
            StartRoutine(ShowLater(timer));
    }

    private IEnumerator ShowLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // The target may have been destroyed during the wait.
        if (target is not null && !target.IsDestroyed)
            target.SetActive(true);
    }
}
