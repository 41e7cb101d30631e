/*
 * Receives the outcome of initialization: completion, or an error with a message.
 */
namespace Ostravel.Engine.Ads;

public interface IOvrinInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(OvrinInitializationError error, string message);
}
