/*
 * Gives the reason an ad could not be shown.
 */
namespace Ostravel.Engine.Ads;

public enum OvrinShowError
{
    NotReady,
    AlreadyShowing,
    InternalError,
    InvalidArgument,
}
