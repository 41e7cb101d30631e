namespace Ostravel.Engine.Platform;

public sealed class CompositeLog : IDebugLog
{
    private readonly IDebugLog[] logs;

    public CompositeLog(params IDebugLog[] logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        this.logs = logs.ToArray();
    }

    public void Log(string message)
    {
        foreach (var log in logs)
        {
            log.Log(message);
        }
    }

    public void LogError(string message)
    {
        foreach (var log in logs)
        {
            log.LogError(message);
        }
    }
}
