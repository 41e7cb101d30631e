/*
 * Gives the reason for a failed load to IOvrinLoadListener.OnOvrinAdsFailedToLoad.
 */
namespace Ostravel.Engine.Ads;

public enum OvrinLoadError
{
    Initializing,
    NoFill,
    InternalError,
    InvalidArgument,
}
