using Ostravel.Engine;
using Ostravel.Game.Toolkit.Admob;

namespace Ostravel.Game.Toolkit.OvrinAds;

/// <summary>Shows the second network's banner when its scene starts, unless ads were removed.</summary>
public sealed class ShowOvrinBanner : Behaviour
{
    protected override void Create()
    {
        if (DraskaAdmob.me is { NoAds: true })
            return;
        YalvoOvrinAds.instance?.ShowBanner();
    }
}
