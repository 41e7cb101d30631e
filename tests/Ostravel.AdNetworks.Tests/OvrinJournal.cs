/*
 * Writes the Ovrin callbacks for initialization, loading and showing as short lines into one list,
 * so that a test can compare their order in a single assertion. The list belongs to the caller,
 * and the tests pass the fixture's own journal. Failure lines carry the error code but leave out
 * the message text.
 */
using Ostravel.AdNetworks;

namespace Ostravel.AdNetworks.Tests;

internal sealed class OvrinJournal(List<string> journal) : IOvrinInitializationListener, IOvrinLoadListener, IOvrinShowListener
{
    public void OnInitializationComplete() => journal.Add("init complete");
    public void OnInitializationFailed(OvrinInitializationError error, string message) => journal.Add($"init failed {error}");
    public void OnOvrinAdsAdLoaded(string placementId) => journal.Add("loaded " + placementId);
    public void OnOvrinAdsFailedToLoad(string placementId, OvrinLoadError error, string message) => journal.Add($"load failed {placementId} {error}");
    public void OnOvrinAdsShowFailure(string placementId, OvrinShowError error, string message) => journal.Add($"show failed {placementId} {error}");
    public void OnOvrinAdsShowStart(string placementId) => journal.Add("start " + placementId);
    public void OnOvrinAdsShowClick(string placementId) => journal.Add("click " + placementId);
    public void OnOvrinAdsShowComplete(string placementId, OvrinShowCompletionState state) => journal.Add($"complete {placementId} {state}");
}
