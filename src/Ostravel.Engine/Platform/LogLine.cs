namespace Ostravel.Engine.Platform;

// Time is UTC.
public sealed record LogLine(LogLevel Level, string Message, DateTime Time)
{
    public override string ToString() =>
        $"{Time:yyyy-MM-ddTHH:mm:ss.fffZ} {(Level == LogLevel.Error ? "ERROR" : "INFO ")} {Message}";
}
