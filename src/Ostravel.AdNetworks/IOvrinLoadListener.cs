/*
 * Receives the outcome of IOvrinAdNetwork.Load, named by placement id.
 */
namespace Ostravel.AdNetworks;

public interface IOvrinLoadListener
{
    void OnOvrinAdsAdLoaded(string placementId);

    void OnOvrinAdsFailedToLoad(string placementId, OvrinLoadError error, string message);
}
