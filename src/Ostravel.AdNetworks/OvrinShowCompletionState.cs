/*
 * Tells OnOvrinAdsShowComplete how a show ended, separating finished from skipped.
 */
namespace Ostravel.AdNetworks;

public enum OvrinShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}
