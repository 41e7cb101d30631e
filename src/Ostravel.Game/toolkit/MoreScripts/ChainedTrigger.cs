/*
 * Steps through a list by index: Create shows the entry at currentIndex, and each later call of
 * ShowNext plays the sound, activates the entry at the index, deactivates the others and moves the
 * index on by one. With three entries, the fourth call finds no match and leaves them all off.
 */
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.MoreScripts;

/// <summary>Shows the objects of <see cref="spawnables"/> one at a time, each later one with a sound.</summary>
public sealed class ChainedTrigger : Behaviour
{
    public List<SceneObject?> spawnables = [];
    public int currentIndex;
    public Sound? sfx;
    public SoundSource? aus;

    private readonly MissingSettings _missing = new();

    protected override void Create()
    {
        aus = Object.GetBehaviour<SoundSource>();
        ShowNext();
    }

    public void ShowNext()
    {
        // Index 0 is silent, so the call from Create makes no sound unless currentIndex starts
        // above 0.
        if (currentIndex > 0)
            PlaySound();
        var list = spawnables ?? [];
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } o)
                o.SetActive(i == currentIndex);
            else
                _missing.Report(this, "spawnables", "has an empty entry");
        }
        currentIndex++;
    }

    private void PlaySound()
    {
        if (aus is null || aus.Object.IsDestroyed)
            _missing.Report(this, "aus", "is empty: the object has no SoundSource");
        else if (sfx is null)
            _missing.Report(this, "sfx");
        else
            aus.PlayOneShot(sfx);
    }
}
