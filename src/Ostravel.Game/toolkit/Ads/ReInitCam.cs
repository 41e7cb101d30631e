using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>Has the house-ad manager fetch its feed again when this scene starts; the fetch runs on the manager, so it completes after the scene is left.</summary>
public sealed class ReInitCam : Behaviour
{
    protected override void Create()
    {
        if (YalvoAdsManager.cam is { } manager)
            manager.StartRoutine(manager.GetYalvoAdsData(manager.adsTag));
        else
            World.Log.LogError($"ReInitCam on \"{Object.Path}\": there is no house-ad manager to refresh.");
    }
}
