/*
 * Keeps log lines in memory so they can be read back and searched, and can pass each one on to a
 * second log. Both logging methods go through Add, which stores the line with its level and UTC
 * time. Readers and Clear take the same lock as Add.
 */
namespace Ostravel.Engine.Platform;

public sealed class CapturingLog : IDebugLog
{
    private readonly object _gate = new();
    private readonly List<LogLine> _lines = [];
    private readonly IDebugLog? _echo;

    public CapturingLog(IDebugLog? echo = null)
    {
        _echo = echo;
    }

    // Snapshots: safe to enumerate while other threads keep logging.
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public IReadOnlyList<LogLine> Errors
    {
        get
        {
            lock (_gate)
            {
                return _lines.Where(l => l.Level == LogLevel.Error).ToArray();
            }
        }
    }

    public void Log(string message) => Add(LogLevel.Info, message);

    public void LogError(string message) => Add(LogLevel.Error, message);

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add(new LogLine(level, message ?? "", DateTime.UtcNow));
        }

        // The echo is called after the lock is released, so a slow echo does not block other
        // threads. Lines from two threads may therefore reach it in another order than they are
        // stored.
        if (level == LogLevel.Error)
        {
            _echo?.LogError(message ?? "");
        }
        else
        {
            _echo?.Log(message ?? "");
        }
    }
}
