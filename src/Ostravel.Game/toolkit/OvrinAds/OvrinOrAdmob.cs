/*
 * Create checks that ads are wanted and starts SpawnInt, which waits and then passes two gates:
 * the adCanShow flag shared through DraskaAdmob.me, and AdPacing. Only then does it draw a network
 * and spawn that network's template. Clearing the flag afterwards is what holds back the next
 * scene's copy.
 */
using System.Collections;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Ads;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>
/// Shortly after its scene starts, picks one of the two ad networks with even odds and spawns its
/// interstitial template, at most once per <see cref="DraskaAdmob.adCanShowTimer"/> seconds across scenes.
/// </summary>
public sealed class OvrinOrAdmob : Behaviour
{
    public Template? admobIntTemplate;
    public Template? ovrinIntTemplate;
    public float delay = 1;

    protected override void Create()
    {
        var admob = DraskaAdmob.me;
        if (admob is null)
        {
            World.Log.LogError($"OvrinOrAdmob on \"{Object.Path}\": there is no DraskaAdmob to ask about ads.");
            return;
        }
        if (admob.NoAds)
            return;
        StartRoutine(SpawnInt());
    }

    public IEnumerator SpawnInt()
    {
        yield return Wait.Seconds(delay);
        // Looked up again because the object found in Create may be gone after the delay.
        var admob = DraskaAdmob.me;
        if (admob is null)
            yield break;
        if (!admob.adCanShow)
        {
            World.Log.Log("AdCanShow still false");
            yield break;
        }
        if (!AdPacing.MayOpen(World, $"OvrinOrAdmob on \"{Object.Path}\""))
            yield break;
        World.Log.Log("AdCanShow is true");
        var template = World.Random.Range(0, 100) < 50 ? admobIntTemplate : ovrinIntTemplate;
        if (template is null)
            World.Log.LogError($"OvrinOrAdmob on \"{Object.Path}\": the interstitial template of the network it chose is empty.");
        else
            World.Instantiate(template);
        admob.adCanShow = false;
        // The reset runs on the DraskaAdmob object, not on this one, so the flag is still restored
        // when this object ends with its scene.
        admob.StartRoutine(admob.AdCanShowResetNow());
    }
}
