namespace Ostravel.Engine.Platform;

// Time is UTC. Written out, the message is escaped, so one entry is always one line.
public sealed record LogLine(LogLevel Level, string Message, DateTime Time)
{
    public override string ToString() =>
        $"{Time:yyyy-MM-ddTHH:mm:ss.fffZ} {(Level == LogLevel.Error ? "ERROR" : "INFO ")} {LogText.Escape(Message)}";
}
