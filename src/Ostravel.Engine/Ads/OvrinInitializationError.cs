/*
 * Separates a bad argument from an internal failure in
 * IOvrinInitializationListener.OnInitializationFailed.
 */
namespace Ostravel.Engine.Ads;

public enum OvrinInitializationError
{
    InternalError,
    InvalidArgument,
}
