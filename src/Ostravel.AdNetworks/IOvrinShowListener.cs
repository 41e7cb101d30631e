namespace Ostravel.AdNetworks;

/// <summary>The notifications of one show, in the order they come: start, clicks, then complete (or failure alone).</summary>
public interface IOvrinShowListener
{
    void OnOvrinAdsShowFailure(string placementId, OvrinShowError error, string message);

    void OnOvrinAdsShowStart(string placementId);

    void OnOvrinAdsShowClick(string placementId);

    void OnOvrinAdsShowComplete(string placementId, OvrinShowCompletionState state);
}
