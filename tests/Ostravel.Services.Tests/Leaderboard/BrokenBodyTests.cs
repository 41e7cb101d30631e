using Microsoft.Extensions.Logging;
using Ostravel.Services.Tests.Support;

namespace Ostravel.Services.Tests.Leaderboard;

// Bodies the framework itself refuses while the endpoint reads them: the client gets the status and a
// one-line reason, and the log gets one ordinary line with that status, not an error with a stack trace.
public sealed class BrokenBodyTests
{
    private const string Head = "POST /anonleader/v2.php HTTP/1.1\r\nHost: localhost\r\nContent-Type: application/x-www-form-urlencoded\r\n";

    [Theory]
    [InlineData("a malformed chunk size", "Transfer-Encoding: chunked\r\n\r\nzz\r\nplayerid=1\r\n0\r\n\r\n")]
    [InlineData("a chunk longer than it said", "Transfer-Encoding: chunked\r\n\r\n3\r\nplayerid=1&loadplayers=g\r\n0\r\n\r\n")]
    public async Task A_malformed_chunked_body_is_a_400_with_its_reason_and_one_ordinary_log_line(string what, string rest)
    {
        var log = new CapturedLog();
        await using var service = await TestService.StartAsync(log: log);
        await using var client = await RawHttp.ConnectAsync(service.Host.BaseUrl);

        await client.SendAsync(Head + rest);
        var answer = await client.ReadAllAsync(TimeSpan.FromSeconds(5));

        Assert.StartsWith("HTTP/1.1 400 ", answer);
        Assert.Contains("malformed body", answer);
        await AssertOneOrdinaryLine(log, 400, what);
    }

    [Trait("Kind", "slow")]
    [Fact]
    public async Task A_body_that_stalls_past_the_servers_limit_is_a_408_with_its_reason_and_one_ordinary_log_line()
    {
        var log = new CapturedLog();
        await using var service = await TestService.StartAsync(log: log);
        await using var client = await RawHttp.ConnectAsync(service.Host.BaseUrl);

        // The framework allows a slow body a few seconds of grace before it gives up on it.
        await client.SendAsync(Head + "Content-Length: 100\r\n\r\nplayerid=1&");
        var answer = await client.ReadAllAsync(TimeSpan.FromSeconds(20));

        Assert.StartsWith("HTTP/1.1 408 ", answer);
        Assert.Contains("body arrived too slowly", answer);
        await AssertOneOrdinaryLine(log, 408, "a stalled body");
    }

    private static async Task AssertOneOrdinaryLine(CapturedLog log, int status, string what)
    {
        await log.EntriesOnceAsync(e => e.Message.StartsWith("request ", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        // The framework's own debug diagnostics may carry the exception; nothing a running service shows may.
        var entries = log.Entries.Where(e => e.Level >= LogLevel.Information).ToList();
        Assert.True(entries.All(e => e.Level < LogLevel.Warning && e.Exception is null),
            $"{what}: " + string.Join("\n", entries.Where(e => e.Level >= LogLevel.Warning || e.Exception is not null).Select(e => $"{e.Level} {e.Category}: {e.Message}")));
        var requests = entries.Where(e => e.Message.StartsWith("request ", StringComparison.Ordinal)).ToList();
        Assert.Single(requests);
        Assert.Contains($"status={status} ", requests[0].Message);
        Assert.Equal(LogLevel.Information, requests[0].Level);
    }
}
