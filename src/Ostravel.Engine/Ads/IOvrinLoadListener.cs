/*
 * Receives the outcome of loading an ad, identified by its placement id.
 */
namespace Ostravel.Engine.Ads;

public interface IOvrinLoadListener
{
    void OnOvrinAdsAdLoaded(string placementId);

    void OnOvrinAdsFailedToLoad(string placementId, OvrinLoadError error, string message);
}
