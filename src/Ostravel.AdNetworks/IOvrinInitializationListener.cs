/*
 * Receives the outcome of IOvrinAdNetwork.Initialize: completion, or failure with a reason.
 */
namespace Ostravel.AdNetworks;

public interface IOvrinInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(OvrinInitializationError error, string message);
}
