using System.Collections;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Ads;

namespace Ostravel.Game.Toolkit.Admob;

/// <summary>Spawns <see cref="adobject"/> <see cref="timer"/> seconds after its scene starts; what the template carries decides about ads.</summary>
public sealed class ShowDelayedInterstitial : Behaviour
{
    public Template? adobject;
    public float timer = 4;

    protected override void Create() => StartRoutine(ShowWithTimer());

    public IEnumerator ShowWithTimer()
    {
        yield return Wait.Seconds(timer);
        if (adobject is null)
        {
            World.Log.LogError($"ShowDelayedInterstitial on \"{Object.Path}\": setting \"adobject\" is empty; nothing to spawn.");
            yield break;
        }
        if (!AdPacing.MayOpen(World, $"ShowDelayedInterstitial on \"{Object.Path}\""))
            yield break;
        World.Instantiate(adobject);
    }
}
