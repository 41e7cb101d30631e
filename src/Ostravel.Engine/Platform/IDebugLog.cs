namespace Ostravel.Engine.Platform;

// Implementations are safe to call from any thread.
public interface IDebugLog
{
    void Log(string message);

    void LogError(string message);
}
