/*
 * Classifies a failed show for OnOvrinAdsShowFailure, next to its message text.
 */
namespace Ostravel.AdNetworks;

public enum OvrinShowError
{
    NotReady,
    AlreadyShowing,
    InternalError,
    InvalidArgument,
}
