/*
 * Classifies a failed load for OnOvrinAdsFailedToLoad, next to its message text.
 */
namespace Ostravel.AdNetworks;

public enum OvrinLoadError
{
    Initializing,
    NoFill,
    InternalError,
    InvalidArgument,
}
