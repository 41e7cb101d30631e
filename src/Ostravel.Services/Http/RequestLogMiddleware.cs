using System.Data.Common;
using System.Diagnostics;
using Ostravel.Services.Monitoring;

namespace Ostravel.Services.Http;

// One line per request: kind, game (or tag, or property), status, outcome and time. Handlers fill in
// a RequestOutcome; a nickname or a save record never reaches the line, and what the request named
// is escaped, so one request is always one line. The line is written by the RequestLogWriter, off the
// request's path.
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger, ServiceMetrics metrics, RequestLogWriter lines)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var outcome = RequestOutcome.Of(context);
        // Until a handler says more: a request turned away before it (rate limit, wrong method) is still placed.
        outcome.Kind = context.Request.Path.Value switch
        {
            "/anonleader/v2.php" => "leaderboard",
            "/treskel/treskeladovrin.php" => "houseads",
            "/index.php" => "heartbeat",
            "/metrics" => "metrics",
            _ => "other",
        };
        try
        {
            await next(context);
        }
        catch (Exception e) when (context.RequestAborted.IsCancellationRequested)
        {
            outcome.Outcome = "client went away: " + e.GetType().Name;
        }
        catch (Exception e) when (e is DbException or TimeoutException && !context.Response.HasStarted)
        {
            LogStoreFailure(logger, e);
            outcome.Outcome = "store unavailable";
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("store unavailable, try again later");
        }
        finally
        {
            if (outcome.Outcome == "-" && context.Response.StatusCode == StatusCodes.Status429TooManyRequests)
                outcome.Outcome = "rate limited";
            var elapsed = Stopwatch.GetElapsedTime(started);
            metrics.Request(outcome.Kind, context.Response.StatusCode, elapsed.TotalSeconds);
            if (lines.Enabled)
                lines.Add(new(outcome.Kind, outcome.Game, context.Response.StatusCode, outcome.Outcome, Math.Round(elapsed.TotalMilliseconds, 3)));
        }
    }

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "store failed")]
    private static partial void LogStoreFailure(ILogger logger, Exception exception);
}
