using System.Threading.Channels;

namespace Ostravel.Services.Http;

// The request log's lines leave the request at once: a request puts its line in a bounded queue and goes
// on, and this writer formats and logs them on its own. When the log cannot keep up the queue does not
// grow and no request waits: the lines that do not fit are counted and said in one line of their own.
// Stopping writes what is queued, and the lines of requests that end while the server stops are written
// once it has stopped.
public sealed partial class RequestLogWriter : BackgroundService
{
    public const int Capacity = 16_384;

    private readonly ILogger<RequestLogMiddleware> _logger;
    // TryWrite never waits: with a full queue it says so, and the line is counted as left out
    private readonly Channel<RequestLine> _lines = Channel.CreateBounded<RequestLine>(
        new BoundedChannelOptions(Capacity) { FullMode = BoundedChannelFullMode.Wait, SingleReader = true });
    private long _dropped;
    private long _droppedSaid;

    public RequestLogWriter(ILogger<RequestLogMiddleware> logger, IHostApplicationLifetime lifetime)
    {
        _logger = logger;
        lifetime.ApplicationStopped.Register(() => WriteQueued(_lines.Reader));
    }

    public readonly record struct RequestLine(string Kind, string Game, int Status, string Outcome, double Milliseconds);

    public bool Enabled => _logger.IsEnabled(LogLevel.Information);

    /// <summary>Lines that did not fit in the queue since the start.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public void Add(in RequestLine line)
    {
        if (!_lines.Writer.TryWrite(line))
            Interlocked.Increment(ref _dropped);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var reader = _lines.Reader;
        try
        {
            while (await reader.WaitToReadAsync(stoppingToken))
                WriteQueued(reader);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        WriteQueued(reader);
    }

    private void WriteQueued(ChannelReader<RequestLine> reader)
    {
        while (reader.TryRead(out var line))
            LogRequest(_logger, line.Kind, LogField.Escape(line.Game), line.Status, LogField.Escape(line.Outcome), line.Milliseconds);
        long dropped = Dropped;
        if (dropped != _droppedSaid)
        {
            LogDropped(_logger, dropped - _droppedSaid);
            _droppedSaid = dropped;
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "request kind={Kind} game={Game} status={Status} outcome={Outcome} ms={Milliseconds}")]
    private static partial void LogRequest(ILogger logger, string kind, string game, int status, string outcome, double milliseconds);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning,
        Message = "{Count} request lines were left out: requests came faster than the log could write them")]
    private static partial void LogDropped(ILogger logger, long count);
}
