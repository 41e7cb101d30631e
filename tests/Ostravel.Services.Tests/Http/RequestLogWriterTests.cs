/*
 * Tests the queue that stands between requests and the log. Add puts a line in the queue, and the
 * started writer formats and logs it in the background. One test runs that normal path through
 * StartAsync and StopAsync; the other never starts the writer, fills the queue past its capacity
 * and then signals that the application has stopped.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Ostravel.Services.Http;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Http;

public sealed class RequestLogWriterTests
{
    /// <summary>
    /// Only ApplicationStopped can fire, when a test cancels Stopped; the other two tokens stay
    /// silent.
    /// </summary>
    private sealed class Lifetime : IHostApplicationLifetime
    {
        public readonly CancellationTokenSource Stopped = new();
        public CancellationToken ApplicationStarted => CancellationToken.None;
        public CancellationToken ApplicationStopping => CancellationToken.None;
        public CancellationToken ApplicationStopped => Stopped.Token;
        public void StopApplication() { }
    }

    private static (RequestLogWriter Writer, CapturedLog Log, Lifetime Lifetime) Make()
    {
        var log = new CapturedLog();
        var lifetime = new Lifetime();
        var writer = new RequestLogWriter(new Logger<RequestLogMiddleware>(new LoggerFactory([log])), lifetime);
        return (writer, log, lifetime);
    }

    /// <summary>
    /// Keeps the request lines alone, so the warning about dropped lines does not disturb counts or
    /// order.
    /// </summary>
    private static List<string> Requests(CapturedLog log) =>
        [.. log.Entries.Where(e => e.Message.StartsWith("request ", StringComparison.Ordinal)).Select(e => e.Message)];

    [Fact]
    public async Task Lines_are_written_in_order_and_escaped_by_the_writer_and_what_is_queued_at_its_stop_is_written_too()
    {
        var (writer, log, _) = Make();
        await writer.StartAsync(CancellationToken.None);
        writer.Add(new("score", "yalvo", 200, "ok", 1.5));
        writer.Add(new("list", "a\nrequest kind=forged", 200, "ok, 3 rows", 0.25));
        // Waiting for the second line shows that the writer logs while it runs. The heartbeat is
        // added after that, right before the stop, so StopAsync has to write out what is still
        // queued.
        await log.EntriesOnceAsync(e => e.Message.Contains("kind=list", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        writer.Add(new("heartbeat", "p", 200, "ok", 0.1));
        await writer.StopAsync(CancellationToken.None);

        Assert.Equal(
        [
            "request kind=score game=yalvo status=200 outcome=ok ms=1.5",
            "request kind=list game=a\\nrequest kind=forged status=200 outcome=ok, 3 rows ms=0.25",
            "request kind=heartbeat game=p status=200 outcome=ok ms=0.1",
        ], Requests(log));
    }

    [Fact]
    public async Task A_full_queue_leaves_lines_out_without_waiting_and_says_how_many()
    {
        var (writer, log, lifetime) = Make();
        // not started: nothing reads, as when the log cannot keep up
        for (int i = 0; i < RequestLogWriter.Capacity + 7; i++)
            writer.Add(new("score", "g", 200, "ok", i));
        // Add returns although nothing reads the queue: the 7 lines beyond Capacity are counted as
        // dropped, and nothing has reached the log yet.
        Assert.Equal(7, writer.Dropped);
        Assert.Empty(log.Entries);

        // the server stopped before the writer ran: the queue is written then
        lifetime.Stopped.Cancel();
        // Cancel runs the callbacks registered on the token before it returns, so the queued lines
        // can be counted at once, without waiting.
        Assert.Equal(RequestLogWriter.Capacity, Requests(log).Count);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("7 request lines were left out: requests came faster than the log could write them", warning.Message);
    }
}
