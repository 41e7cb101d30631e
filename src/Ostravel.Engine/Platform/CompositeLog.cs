/*
 * Passes each message to a fixed set of logs, one after another in the order given. The array is
 * copied, so later changes to the caller's array have no effect.
 */
namespace Ostravel.Engine.Platform;

public sealed class CompositeLog : IDebugLog
{
    private readonly IDebugLog[] _logs;

    public CompositeLog(params IDebugLog[] logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        _logs = logs.ToArray();
    }

    public void Log(string message)
    {
        foreach (var log in _logs)
        {
            log.Log(message);
        }
    }

    public void LogError(string message)
    {
        foreach (var log in _logs)
        {
            log.LogError(message);
        }
    }
}
