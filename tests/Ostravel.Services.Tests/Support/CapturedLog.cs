using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Ostravel.Services.Tests.Support;

// Every entry any logger of the service writes, with its level and exception.
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// The entries once one matches, or after the time given: the request log's lines are written after
    /// their replies, off the requests' path.
    /// </summary>
    public async Task<IReadOnlyList<Entry>> EntriesOnceAsync(Func<Entry, bool> match, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (!_entries.Any(match) && DateTime.UtcNow < until)
            await Task.Delay(10);
        return Entries;
    }

    public void Dispose()
    {
    }

    public sealed record Entry(string Category, LogLevel Level, string Message, Exception? Exception);

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Debug;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log._entries.Enqueue(new Entry(category, logLevel, formatter(state, exception), exception));
    }
}
