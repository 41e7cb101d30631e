/*
 * Outcome of a web request, InProgress until it completes or is disposed.
 */
namespace Ostravel.Engine.Platform;

public enum WebResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
