using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>When created: shows one of the entries, chosen at random, and hides all the others.</summary>
public sealed class HideExcept : Behaviour
{
    public List<SceneObject?> objects = [];

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        int n = objects?.Count ?? 0;
        if (n == 0)
        {
            _missing.Report(this, "objects", "has no entries");
            return;
        }
        int r = World.Random.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            if (objects![i] is { } o)
                o.SetActive(i == r);
            else
                _missing.Report(this, "objects", "has an empty entry");
        }
    }
}
