using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>When created: shows one of the entries but the last, chosen at random, and hides the others but the last.</summary>
public sealed class EnableOneOfThem : Behaviour
{
    public List<SceneObject?> objs = [];

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        int n = objs?.Count ?? 0;
        if (n == 0)
        {
            _missing.Report(this, "objs", "has no entries");
            return;
        }
        // The last entry takes no part in the draw: n - 1 candidates.
        int r = World.Random.Range(0, n - 1);
        for (int i = 0; i <= n - 2; i++)
        {
            if (objs![i] is { } o)
                o.SetActive(i == r);
            else
                _missing.Report(this, "objs", "has an empty entry");
        }
    }
}
