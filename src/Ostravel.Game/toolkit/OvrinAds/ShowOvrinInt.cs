using System.Collections;
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>Shows the second network's interstitial half a second after its scene starts, unless ads were removed by then.</summary>
public sealed class ShowOvrinInt : Behaviour
{
    protected override void Create() => StartRoutine(ShowLater());

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(0.5f);
        if (DraskaAdmob.me is { NoAds: true })
            yield break;
        YalvoOvrinAds.instance?.ShowNonRewardedAd();
    }
}
