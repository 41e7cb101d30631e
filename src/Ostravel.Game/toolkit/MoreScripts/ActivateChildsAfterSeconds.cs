using System.Collections;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Switches every object of <see cref="childs"/> off when created and on again <see cref="timer"/> seconds later.</summary>
public sealed class ActivateChildsAfterSeconds : Behaviour
{
    public List<SceneObject?> childs = [];
    public float timer = 3;

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        if (childs is null || childs.Count == 0)
        {
            _missing.Report(this, "childs", "has no entries");
            return;
        }
        SetAll(false);
        // Switching off our own object (or a parent) ends the routine before it starts: it never comes back.
        if (Object.ActiveInHierarchy)
            StartRoutine(ShowLater(timer));
    }

    private IEnumerator ShowLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SetAll(true);
    }

    private void SetAll(bool active)
    {
        foreach (var o in childs)
        {
            if (o is null)
                _missing.Report(this, "childs", "has an empty entry");
            else
                o.SetActive(active);
        }
    }
}
