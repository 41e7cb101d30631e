/*
 * Classifies a failed initialisation for OnInitializationFailed, next to its message text.
 */
namespace Ostravel.AdNetworks;

public enum OvrinInitializationError
{
    InternalError,
    InvalidArgument,
}
