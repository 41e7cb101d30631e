namespace Ostravel.Engine.Platform;

public sealed class CapturingLog : IDebugLog
{
    private readonly object gate = new();
    private readonly List<LogLine> lines = [];
    private readonly IDebugLog? echo;

    public CapturingLog(IDebugLog? echo = null)
    {
        this.echo = echo;
    }

    // Snapshots: safe to enumerate while other threads keep logging.
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public IReadOnlyList<LogLine> Errors
    {
        get
        {
            lock (gate)
            {
                return lines.Where(l => l.Level == LogLevel.Error).ToArray();
            }
        }
    }

    public void Log(string message) => Add(LogLevel.Info, message);

    public void LogError(string message) => Add(LogLevel.Error, message);

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }

    private void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            lines.Add(new LogLine(level, message ?? "", DateTime.UtcNow));
        }

        if (level == LogLevel.Error)
        {
            echo?.LogError(message ?? "");
        }
        else
        {
            echo?.Log(message ?? "");
        }
    }
}
