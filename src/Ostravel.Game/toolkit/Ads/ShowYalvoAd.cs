using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>Shows the next house ad when its scene starts.</summary>
public sealed class ShowYalvoAd : Behaviour
{
    protected override void Create()
    {
        if (YalvoAdsManager.cam is { } manager)
            manager.LoadAd();
        else
            World.Log.LogError($"ShowYalvoAd on \"{Object.Path}\": there is no house-ad manager to show an ad.");
    }
}
